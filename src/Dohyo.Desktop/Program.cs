using Dohyo.Desktop.Host;
using Dohyo.Desktop.Showcase;
using Dohyo.Engine.Preferences;
using Dohyo.Game;
using Dohyo.Game.Layouts;

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"dohyo: {error}");
    Console.Error.WriteLine("usage: dohyo [--size WxH] [--screenshot FILE --after SECONDS] [--bench-frames N] [--showcase]");
    return 2;
}

void Log(string message) => Console.Error.WriteLine(message);

var host = new DesktopHost(options, Log);
return host.Run(services =>
{
    // screenshots and benchmarks run on the manual clock: exactly the game time asked for, whatever the frame
    // rate; they keep preferences in memory and leave the user's data folder alone
    var manual = options.ScreenshotFile is not null || options.BenchFrames > 0;
    var useShowcase = options.Showcase || GameScenes.All.Count == 0;
    var settings = new GameSettings
    {
        Name = "dohyo",
        Scenes = useShowcase ? [ShowcaseScene.Definition] : [],
        LogTo = Console.Error,
        Preferences = manual ? null : new FilePreferenceStore(FilePreferenceStore.UserDataFolder("dohyo"), Log),
    };

    var game = manual ? GameInstance.StartHeadless(settings) : GameInstance.Start(settings);
    return new EngineGame(game, services);
});
