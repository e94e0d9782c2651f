using Dohyo.Desktop.Devices;
using Dohyo.Desktop.Host;
using Dohyo.Desktop.Services;
using Dohyo.Desktop.Settings;
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Layouts;

if (args is ["fake-provider", .. var providerArgs])
{
    return await FakeProviderCommand.RunAsync(providerArgs, Console.Out, Console.Error);
}

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"dohyo: {error}");
    Console.Error.WriteLine(Usage.Short);
    return 2;
}

if (options.Help)
{
    Console.Out.Write(Usage.Full(options.SettingsFile ?? Environment.GetEnvironmentVariable(GameSettingsLoader.FileVariable) ?? GameSettingsLoader.DefaultFilePath));
    return 0;
}

// the settings file, DOHYO_* variables and flags; a value that is not taken is reported and its default stands
var loaded = GameSettingsLoader.Load(options.SettingsFile, Environment.GetEnvironmentVariable, options.SettingFlags);
foreach (var problem in loaded.Problems)
{
    Console.Error.WriteLine($"dohyo: {problem}");
}

var configured = loaded.Settings;
var dataFolder = FilePreferenceStore.UserDataFolder("dohyo");
var serviceOptions = new EmbeddedServiceOptions
{
    DataFolder = dataFolder,
    BackendAddress = configured.BackendAddress,
    RoomServiceAddress = configured.RoomServiceAddress,
    GuestEmail = configured.GuestEmail,
    GuestPassword = configured.GuestPassword,
    Social = configured.Social,
    ListenAddress = options.Listen ?? "127.0.0.1",
};

if (options.Serve)
{
    return await ServeCommand.RunAsync(serviceOptions, Console.Out);
}

// the game's scenes, then the galleries and the screen previews, which open only when asked for by name
List<SceneDefinition> scenes =
[
    .. GameScenes.All, WidgetGalleryScene.Definition, PicturesScene.Definition, PoseGalleryScene.Definition,
    PoseGalleryScene.RosterDefinition, FighterLabScene.Definition, AdsGalleryScene.Definition, AdsGalleryScene.Tour, .. ScreenPreviews.All, .. FightPreviews.All,
];
var startName = options.Scene ?? scenes[0].Name;
var start = scenes.FindIndex(s => s.Name == startName);
if (start < 0)
{
    Console.Error.WriteLine($"dohyo: no scene '{startName}'; the scenes are {string.Join(", ", scenes.Select(s => s.Name))}");
    return 2;
}

void Log(string message) => Console.Error.WriteLine(message);

// screenshots and benchmarks are hermetic; a played game talks to its services (embedded unless configured)
var manualClock = options.ScreenshotFile is not null || options.BenchFrames > 0;
EmbeddedServices? services = null;
if (!manualClock)
{
    try
    {
        services = await EmbeddedServices.StartAsync(serviceOptions, Console.Error);
    }
    catch (Exception startError) when (startError is IOException or InvalidOperationException or HttpRequestException)
    {
        Console.Error.WriteLine($"dohyo: the backend and room service could not start ({startError.Message}); playing without them");
    }
}

// a second window running beside the first keeps its preferences apart, so the two can be two players
using var profile = manualClock ? null : WindowProfile.Claim(dataFolder, Log);
var profileFolder = profile?.Folder ?? dataFolder;

var host = new DesktopHost(options, Log);
var exitCode = host.Run(hostServices =>
{
    // screenshots and benchmarks run on the manual clock: exactly the game time asked for, whatever the frame
    // rate; they keep preferences in memory and leave the user's data folder alone
    var manual = manualClock;
    var settings = configured with
    {
        Name = "dohyo",
        Scenes = scenes,
        StartScene = start,
        LogTo = Console.Error,
        Preferences = manual ? null : new FilePreferenceStore(profileFolder, Log),
        BackendAddress = services?.BackendAddress,
        BackendCertificate = services?.BackendCertificate ?? configured.BackendCertificate,
        RoomServiceAddress = services?.RoomServiceAddress,

        // the window's clipboard, browser, gamepad, device id and lasting quality level; screenshots and benchmarks keep the headless ones
        // screenshots and benchmarks show the house ads too, as a player would see them
        ConfigurePlatform = platform =>
        {
            platform.Ads.ShowHouseAds = true;
            if (!manual)
            {
                DesktopPlatform.Install(platform, dataFolder, profileFolder, Log);
            }
        },
    };

    var game = manual ? GameInstance.StartHeadless(settings) : GameInstance.Start(settings);
    return new EngineGame(game, hostServices);
});

if (services is not null)
{
    await services.DisposeAsync();
}

return exitCode;
