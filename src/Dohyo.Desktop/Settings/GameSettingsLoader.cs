using System.Text;
using System.Text.Json;
using Dohyo.Game;

namespace Dohyo.Desktop.Settings;

/// <summary>
/// Fills the game's settings from, in rising precedence: the settings file (one JSON object of the keys that
/// <c>dohyo --help</c> lists), DOHYO_* environment variables and command-line flags. A file that is not valid,
/// a value of the wrong type and an unknown key each give one message naming the file, the key and what was
/// expected; the defaults stand in for what was not taken and the game starts all the same.
/// </summary>
internal static class GameSettingsLoader
{
    public const string FileName = "settings.json";

    /// <summary>Names the settings file to read instead of the one in the user's config folder.</summary>
    public const string FileVariable = "DOHYO_SETTINGS";

    /// <summary>A settings file is a few hundred bytes; anything this large is not one.</summary>
    public const long MaximumFileSize = 1024 * 1024;

    private static readonly JsonDocumentOptions _json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    /// <summary>The settings file in the user's config folder (~/.config/dohyo on Linux).</summary>
    public static string DefaultFilePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "dohyo", FileName);

    /// <param name="file">The file named by a flag, or null for DOHYO_SETTINGS or else the default file; only a named file must exist.</param>
    /// <param name="variable">Reads an environment variable.</param>
    /// <param name="flags">Setting flags from the command line, already checked, in order.</param>
    public static SettingsLoad Load(string? file, Func<string, string?> variable, IReadOnlyList<(string Key, string Value)> flags, GameSettings? defaults = null)
    {
        var settings = defaults ?? new GameSettings();
        var problems = new List<string>();
        var named = file ?? (variable(FileVariable) is { Length: > 0 } fromVariable ? fromVariable : null);
        var path = Path.GetFullPath(named ?? DefaultFilePath);

        settings = ReadFile(path, mustExist: named is not null, settings, problems);

        foreach (var definition in SettingCatalogue.All)
        {
            if (variable(definition.EnvironmentVariable) is not { Length: > 0 } text)
            {
                continue;
            }

            if (definition.Apply(settings, text) is { } applied)
            {
                settings = applied;
            }
            else
            {
                problems.Add($"{definition.EnvironmentVariable}{Shown(definition, text)} is not {definition.Expected}; it is ignored");
            }
        }

        foreach (var (key, value) in flags)
        {
            var definition = SettingCatalogue.Find(key) ?? throw new ArgumentException($"'{key}' is not a setting", nameof(flags));
            settings = definition.Apply(settings, value) ?? throw new ArgumentException($"{definition.Flag} was not checked", nameof(flags));
        }

        return new SettingsLoad(settings, problems, path);
    }

    /// <summary>A message for a flag value the setting does not take, or null when it takes it.</summary>
    public static string? CheckFlag(SettingDefinition definition, string? value) =>
        value is not null && definition.Apply(new GameSettings(), value) is not null
            ? null
            : $"{definition.Flag} needs {definition.Expected}";

    private static GameSettings ReadFile(string path, bool mustExist, GameSettings settings, List<string> problems)
    {
        JsonDocument document;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (mustExist)
                {
                    problems.Add($"{path}: no such settings file; the defaults apply");
                }

                return settings;
            }

            if (info.Length > MaximumFileSize)
            {
                problems.Add($"{path} is not a valid settings file: it is larger than {MaximumFileSize / 1024} KiB; the defaults apply");
                return settings;
            }

            var bytes = File.ReadAllBytes(path);
            document = JsonDocument.Parse(bytes, _json);
        }
        catch (JsonException error)
        {
            problems.Add($"{path} is not a valid settings file (a JSON object of settings): {error.Message}; the defaults apply");
            return settings;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path} could not be read ({error.Message}); the defaults apply");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path} is not a valid settings file: it holds {Kind(document.RootElement.ValueKind)}, not a JSON object of settings; the defaults apply");
                return settings;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                var definition = SettingCatalogue.Find(property.Name);
                if (definition is null)
                {
                    problems.Add($"{path}: '{Printable(property.Name)}' is not a setting (dohyo --help lists them); it is ignored");
                    continue;
                }

                var value = property.Value;
                var text = definition.IsSwitch
                    ? value.ValueKind switch
                    {
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => null,
                    }
                    : value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                if (text is null)
                {
                    var wanted = definition.IsSwitch ? "true or false" : $"{definition.Expected}, as text in quotes";
                    problems.Add($"{path}: '{definition.Key}' holds {Kind(value.ValueKind)} but expects {wanted}; its default applies");
                    continue;
                }

                if (definition.Apply(settings, text) is { } applied)
                {
                    settings = applied;
                }
                else
                {
                    problems.Add($"{path}: '{definition.Key}'{Shown(definition, text)} is not {definition.Expected}; its default applies");
                }
            }
        }

        return settings;
    }

    private static string Shown(SettingDefinition definition, string value) =>
        definition.IsSecret ? "" : $" = \"{Printable(value)}\"";

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static string Printable(string text)
    {
        var builder = new StringBuilder();
        foreach (var c in text.Take(100))
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }

        return text.Length > 100 ? builder.Append('…').ToString() : builder.ToString();
    }
}
