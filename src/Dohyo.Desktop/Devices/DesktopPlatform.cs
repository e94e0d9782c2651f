using Dohyo.Engine.Preferences;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Devices;

/// <summary>Puts the desktop's forms of the device services and the social providers into a game that plays in the window.</summary>
internal static class DesktopPlatform
{
    /// <summary>Where the quality level is kept, next to the preferences in the user's data folder.</summary>
    public const string QualityFileName = "graphics.json";

    /// <param name="dataFolder">The user's data folder: the device's identifier is the same for every window.</param>
    /// <param name="profileFolder">The window's own folder (<see cref="Host.WindowProfile"/>), where its quality level is kept.</param>
    public static void Install(PlatformServices platform, string dataFolder, string profileFolder, Action<string> log)
    {
        platform.DeviceUniqueIdentifier = platform.Settings.DeviceId ?? DeviceIdFile.LoadOrCreate(dataFolder, log);
        platform.Clipboard = new RaylibClipboard();
        platform.WebOpener = new SystemWebOpener(SystemWebOpener.FromBrowserVariable(Environment.GetEnvironmentVariable("BROWSER")));
        platform.Haptics = new GamepadHaptics();
        platform.Quality = new GraphicsQuality(new FilePreferenceStore(profileFolder, log, fileName: QualityFileName));

        // social log-in signs in through the player's browser, which comes back to the game on loopback
        platform.Social.UseBrowser();
    }
}
