using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Devices;

/// <summary>
/// This device's unique identifier, made once at random and kept in a file of the user's data folder (owner-only),
/// so it is the same on every start. A damaged file is replaced with a fresh id and one diagnostic. Two games
/// starting together for the first time agree on one id: the file is only ever created whole, never overwritten.
/// </summary>
internal static class DeviceIdFile
{
    public const string FileName = "device-id";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string LoadOrCreate(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (Read(path) is { } kept)
            {
                return kept;
            }

            if (File.Exists(path))
            {
                log($"device id: {path} does not hold an id; a new one replaces it");
                File.Delete(path);
            }

            var made = DeviceIdentifier.NewRandom();
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, OwnerOnlyFolder);
            }

            var temp = Path.Combine(folder, $"{FileName}.{Environment.ProcessId}.tmp");
            var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = OwnerOnlyFile;
            }

            using (var stream = new FileStream(temp, create))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(made);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            try
            {
                File.Move(temp, path, overwrite: false);
                return made;
            }
            catch (IOException) when (Read(path) is { } theirs)
            {
                // another game made the id first: use it
                File.Delete(temp);
                return theirs;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            var transient = DeviceIdentifier.NewRandom();
            log($"device id: {path} could not be kept ({error.Message}); this run uses a new id");
            return transient;
        }
    }

    private static string? Read(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length > 256)
        {
            return null;
        }

        var text = File.ReadAllText(path).Trim();
        return DeviceIdentifier.IsWellFormed(text) ? text.ToLowerInvariant() : null;
    }
}
