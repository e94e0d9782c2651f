using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Preferences;

/// <summary>
/// Preferences kept in one JSON file in a folder the caller gives (the host passes the
/// user's data folder). Every change that alters the contents is written at once, through a
/// temporary file that is flushed to disk and renamed over the old one, so a crash or a full
/// disk leaves either the old file or the new one, never half of one. The folder is created
/// owner-only (0700) and the file is owner-only (0600) on Unix. A file that is empty,
/// truncated or not ours is renamed aside with a time stamp and the store starts empty,
/// with one diagnostic; a failed write keeps the values in memory, logs, and is retried on
/// the next change or <see cref="Save"/>.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>The value of the file's "format" member: a file without it is not ours.</summary>
    public const string FormatName = "dohyo-preferences";

    public const int FormatVersion = 1;

    /// <summary>A larger file is not a preferences file of ours.</summary>
    public const long MaximumFileSize = 4 * 1024 * 1024;

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly Action<string> _log;
    private GameLog? _gameLog;
    private readonly TimeProvider _clock;
    private readonly List<string> _diagnostics = [];
    private byte[]? _written;
    private bool _loading;
    private bool _failing;
    private bool _blocked;

    public FilePreferenceStore(string folder, Action<string>? log = null, TimeProvider? clock = null, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        TempPath = FilePath + ".tmp";
        _log = log ?? (_ => { });
        _clock = clock ?? TimeProvider.System;
        Read();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Where a write goes before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Every diagnostic this store wrote to its log, oldest first (for a host that attaches the game's log later).</summary>
    public IReadOnlyList<string> Diagnostics => _diagnostics;

    /// <summary>Where a damaged file was moved at start, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while the file on disk is behind the values in memory (the last write failed).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The user's own data folder for an application (the host's usual choice of folder).</summary>
    public static string UserDataFolder(string application) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), application);

    /// <summary>
    /// Sends this store's diagnostics to a game's log as warnings from now on, and replays
    /// those written before (the store is made before the game whose log it joins).
    /// </summary>
    public void AttachLog(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _gameLog = log;
        foreach (var message in _diagnostics)
        {
            log.Warning(message);
        }
    }

    /// <summary>Writes the values if the file is behind them.</summary>
    public override void Save()
    {
        if (IsDirty)
        {
            Write();
        }
    }

    protected override void Changed()
    {
        if (!_loading)
        {
            Write();
        }
    }

    private static bool TryReadValue(JsonElement entry, out object value)
    {
        value = "";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        foreach (var member in entry.EnumerateObject())
        {
            count++;
            var ok = member.Name switch
            {
                "text" when member.Value.ValueKind == JsonValueKind.String => Assign(member.Value.GetString()!, out value),
                "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var number) => Assign(number, out value),
                "float" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out var real) && float.IsFinite(real) => Assign(real, out value),
                "float" when member.Value.ValueKind == JsonValueKind.String && TryParseSpecial(member.Value.GetString()!, out var special) => Assign(special, out value),
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return count == 1;
    }

    private static bool Assign(object source, out object value)
    {
        value = source;
        return true;
    }

    private static bool TryParseSpecial(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private void Read()
    {
        byte[] bytes;
        try
        {
            CreateFolder();
            TryDelete(TempPath);
            if (!File.Exists(FilePath))
            {
                return;
            }

            var length = new FileInfo(FilePath).Length;
            if (length > MaximumFileSize)
            {
                SetAside($"it is {length} bytes long, too long for a preferences file");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // unreadable is not damaged: leave the file alone and keep this run in memory
            _blocked = true;
            Report($"preferences file '{FilePath}' cannot be read ({error.Message}); this run keeps its preferences in memory");
            return;
        }

        if (bytes.Length == 0)
        {
            SetAside("it is empty");
            return;
        }

        var values = new List<KeyValuePair<string, object>>();
        string? problem;
        try
        {
            problem = Parse(bytes, values);
        }
        catch (JsonException error)
        {
            problem = $"it is not valid JSON ({error.Message})";
        }

        if (problem is not null)
        {
            SetAside(problem);
            return;
        }

        _loading = true;
        try
        {
            Load(values);
        }
        finally
        {
            _loading = false;
        }

        _written = bytes;
    }

    private string? Parse(byte[] bytes, List<KeyValuePair<string, object>> values)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
        {
            return "it is not a preferences file of this game";
        }

        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != FormatVersion)
        {
            return "it has an unknown format version";
        }

        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "it has no values";
        }

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                return $"the value of '{entry.Name}' is not a text, an integer or a float";
            }

            values.Add(new KeyValuePair<string, object>(entry.Name, value));
        }

        return null;
    }

    private void SetAside(string reason)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Report($"preferences file '{FilePath}' was set aside as '{aside}' because {reason}; starting with empty preferences");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // never write over a file we could not move away: this run keeps its values in memory
            _blocked = true;
            Report($"preferences file '{FilePath}' is unusable because {reason}, and could not be set aside ({error.Message}); this run keeps its preferences in memory");
        }
    }

    private void Write()
    {
        if (_blocked)
        {
            return;
        }

        var bytes = Serialize();
        if (_written is not null && bytes.AsSpan().SequenceEqual(_written))
        {
            IsDirty = false;
            return;
        }

        try
        {
            CreateFolder();
            TryDelete(TempPath);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnlyFile;
            }

            using (var stream = new FileStream(TempPath, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            _written = bytes;
            IsDirty = false;
            if (_failing)
            {
                _failing = false;
                Report($"preferences file '{FilePath}' written again");
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            TryDelete(TempPath);
            if (!_failing)
            {
                _failing = true;
                Report($"preferences file '{FilePath}' could not be written ({error.Message}); the old file is kept and the new values stay in memory until a write succeeds");
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            var keys = new List<string>(Values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                writer.WriteStartObject(key);
                switch (Values[key])
                {
                    case string text:
                        writer.WriteString("text", text);
                        break;
                    case int number:
                        writer.WriteNumber("int", number);
                        break;
                    case float real when float.IsFinite(real):
                        writer.WriteNumber("float", real);
                        break;
                    case float real:
                        writer.WriteString("float", float.IsNaN(real) ? "NaN" : real > 0f ? "Infinity" : "-Infinity");
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private void CreateFolder()
    {
        if (Directory.Exists(Folder))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder);
        }
        else
        {
            Directory.CreateDirectory(Folder, OwnerOnlyFolder);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // the write that follows fails and reports it
        }
    }

    private void Report(string message)
    {
        _diagnostics.Add(message);
        _log(message);
        _gameLog?.Warning(message);
    }
}
