using Dohyo.Desktop.Host;
using Dohyo.Desktop.Services;
using Dohyo.Desktop.Showcase;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Layouts;

var options = HostOptions.Parse(args, out var error)?.WithEnvironment(Environment.GetEnvironmentVariable, out error);
if (options is null || error is not null)
{
    Console.Error.WriteLine($"dohyo: {error}");
    Console.Error.WriteLine("usage: dohyo [--size WxH] [--scene NAME | --showcase] [--screenshot FILE --after SECONDS] [--bench-frames N]");
    Console.Error.WriteLine("             [--backend URL] [--rooms HOST:PORT]");
    Console.Error.WriteLine("       dohyo serve [--backend URL] [--rooms HOST:PORT]   (backend and room service without a window)");
    return 2;
}

var dataFolder = FilePreferenceStore.UserDataFolder("dohyo");
var serviceOptions = new EmbeddedServiceOptions
{
    DataFolder = dataFolder,
    BackendAddress = options.BackendAddress,
    RoomServiceAddress = options.RoomServiceAddress,
};

if (options.Serve)
{
    return await ServeCommand.RunAsync(serviceOptions, Console.Out);
}

// the game's scenes, then the showcase; the showcase opens when asked for or while the game has none of its own
List<SceneDefinition> scenes = [.. GameScenes.All, ShowcaseScene.Definition, WidgetGalleryScene.Definition, PoseGalleryScene.Definition, PoseGalleryScene.RosterDefinition];
var startName = options.Scene ?? (options.Showcase || GameScenes.All.Count == 0 ? ShowcaseScene.Name : scenes[0].Name);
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

var host = new DesktopHost(options, Log);
var exitCode = host.Run(hostServices =>
{
    // screenshots and benchmarks run on the manual clock: exactly the game time asked for, whatever the frame
    // rate; they keep preferences in memory and leave the user's data folder alone
    var manual = manualClock;
    var settings = new GameSettings
    {
        Name = "dohyo",
        Scenes = scenes,
        StartScene = start,
        LogTo = Console.Error,
        Preferences = manual ? null : new FilePreferenceStore(dataFolder, Log),
        BackendAddress = services?.BackendAddress,
        RoomServiceAddress = services?.RoomServiceAddress,
    };

    var game = manual ? GameInstance.StartHeadless(settings) : GameInstance.Start(settings);
    return new EngineGame(game, hostServices);
});

if (services is not null)
{
    await services.DisposeAsync();
}

return exitCode;
