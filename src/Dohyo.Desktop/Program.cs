using Dohyo.Desktop.Host;
using Dohyo.Desktop.Showcase;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Layouts;

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"dohyo: {error}");
    Console.Error.WriteLine("usage: dohyo [--size WxH] [--scene NAME | --showcase] [--screenshot FILE --after SECONDS] [--bench-frames N]");
    return 2;
}

// the game's scenes, then the showcase; the showcase opens when asked for or while the game has none of its own
List<SceneDefinition> scenes = [.. GameScenes.All, ShowcaseScene.Definition, WidgetGalleryScene.Definition];
var startName = options.Scene ?? (options.Showcase || GameScenes.All.Count == 0 ? ShowcaseScene.Name : scenes[0].Name);
var start = scenes.FindIndex(s => s.Name == startName);
if (start < 0)
{
    Console.Error.WriteLine($"dohyo: no scene '{startName}'; the scenes are {string.Join(", ", scenes.Select(s => s.Name))}");
    return 2;
}

void Log(string message) => Console.Error.WriteLine(message);

var host = new DesktopHost(options, Log);
return host.Run(services =>
{
    // screenshots and benchmarks run on the manual clock: exactly the game time asked for, whatever the frame
    // rate; they keep preferences in memory and leave the user's data folder alone
    var manual = options.ScreenshotFile is not null || options.BenchFrames > 0;
    var settings = new GameSettings
    {
        Name = "dohyo",
        Scenes = scenes,
        StartScene = start,
        LogTo = Console.Error,
        Preferences = manual ? null : new FilePreferenceStore(FilePreferenceStore.UserDataFolder("dohyo"), Log),
    };

    var game = manual ? GameInstance.StartHeadless(settings) : GameInstance.Start(settings);
    return new EngineGame(game, services);
});
