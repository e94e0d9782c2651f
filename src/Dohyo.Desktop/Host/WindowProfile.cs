namespace Dohyo.Desktop.Host;

/// <summary>
/// Where a window keeps its preferences (session, sound, quality). The first window of the game on this machine
/// holds the user's data folder; a second one started while it runs gets a profile of its own under it
/// ("window-2", …), so two windows can be two players (one logged in, the other a guest) and neither overwrites the
/// other's file. A profile is held by a lock file that the operating system lets go when its window's process ends.
/// </summary>
internal sealed class WindowProfile : IDisposable
{
    public const string LockFileName = "window.lock";

    /// <summary>Windows that can run side by side, each with its own profile.</summary>
    public const int MaxWindows = 8;

    private readonly FileStream _lock;

    private WindowProfile(string folder, int number, FileStream held)
    {
        Folder = folder;
        Number = number;
        _lock = held;
    }

    public string Folder { get; }

    /// <summary>1 for the first window, 2 for the second running at the same time, and so on.</summary>
    public int Number { get; }

    /// <summary>The first profile no running window holds; null (with a line in the log) when all of them are held or none can be locked.</summary>
    public static WindowProfile? Claim(string dataFolder, Action<string> log)
    {
        for (var number = 1; number <= MaxWindows; number++)
        {
            var folder = number == 1 ? dataFolder : Path.Combine(dataFolder, $"window-{number}");
            try
            {
                Directory.CreateDirectory(folder);
                var held = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (number > 1)
                {
                    log($"another window of the game is open: this one keeps its preferences in {folder}");
                }

                return new WindowProfile(folder, number, held);
            }
            catch (IOException)
            {
                // another window holds this profile
            }
            catch (UnauthorizedAccessException error)
            {
                log($"window profile {folder} cannot be locked ({error.Message})");
                return null;
            }
        }

        log($"{MaxWindows} windows of the game are open: this one shares the first window's preferences");
        return null;
    }

    public void Dispose() => _lock.Dispose();
}
