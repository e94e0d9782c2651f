using System.Diagnostics;
using System.Globalization;
using Dohyo.Game;
using Dohyo.Game.Layouts;

namespace Dohyo.Bench.Menus;

/// <summary>
/// Loads the main menu from the log-in scene again and again headless and times, on the wall clock, the
/// frame that builds the menu together with the frame that starts it (what stands between a log-in's answer
/// and the menu's first drawn frame, less the drawing), then steps the menu to time an ordinary frame; then
/// logs in for real against the backend over loopback (<see cref="LoginPath"/>) and times the answer path
/// and the frames while requests are in flight.
/// </summary>
public sealed class MenuBench : IBenchmark
{
    public string Name => "menu";

    public string Description => "times loading the main menu headless, then real log-ins against the backend to the menu's first frame; options: --loads N --frames N --logins N";

    public int Run(string[] args)
    {
        var loads = 200;
        var frames = 20_000;
        var logins = 10;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--loads":
                    loads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--logins":
                    logins = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"menu: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (loads <= 0 || frames <= 0 || logins <= 0)
        {
            Console.Error.WriteLine("menu: --loads, --frames and --logins must be positive");
            return 2;
        }

        using var game = GameInstance.StartHeadless(new GameSettings { Name = "menu-bench" });
        game.Advance(3);
        var times = new List<double>(loads);
        var watch = new Stopwatch();
        for (var i = 0; i < (loads + 5) * 2; i++)
        {
            game.Run(() => game.Context.Scenes.LoadScene(i % 2 == 0 ? GameScenes.Menu : GameScenes.Login));
            watch.Restart();
            game.Step();
            game.Step();
            watch.Stop();
            if (i >= 10 && i % 2 == 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        if (game.ActiveSceneName != GameScenes.Login)
        {
            game.Run(() => game.Context.Scenes.LoadScene(GameScenes.Login));
            game.Step();
        }

        game.Run(() => game.Context.Scenes.LoadScene(GameScenes.Menu));
        game.Advance(1);
        Console.WriteLine($"menu: {times.Count} loads timed; stepping the menu for {frames} frames");
        watch.Restart();
        for (var i = 0; i < frames; i++)
        {
            game.Step();
        }

        watch.Stop();
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        var frameUs = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"menu: {times.Count} loads and {frames} frames done; now {logins} log-ins against the backend, paced at 60 frames a second");
        var path = LoginPath.Run(logins);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu: load_ms_median={median:0.00} load_ms_p99={p99:0.00} load_ms_max={times[^1]:0.00} frame_us={frameUs:0.0} {path.Summary()}"));
        return 0;
    }
}
