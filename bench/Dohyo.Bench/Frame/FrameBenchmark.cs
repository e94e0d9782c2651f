using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dohyo.Bench.Frame;

/// <summary>
/// Frame rate of the fight scene during a bout (the single-player match the command line opens: the two wrestlers
/// and the referee in the ring, the crowd, the hall, the HUD with the action bar and the banner), drawn by the real
/// <c>dohyo</c> executable in a window of the current display, at 1280×720 unless told otherwise. The scene first
/// plays its intro, round one's announcement and countdown undrawn, so the measured frames are the fight. Run it
/// under <c>xvfb-run</c> with LIBGL_ALWAYS_SOFTWARE=1 for the software renderer figure.
/// </summary>
public sealed partial class FrameBenchmark : IBenchmark
{
    public string Name => "frame";

    /// <summary>Seconds of the fight scene played before the measured frames: round one's fight is on by then.</summary>
    public const double FightOn = 16;

    private const string FightScene = "GameSceneMultiplayer";

    public string Description => "fps and RSS of dohyo drawing the fight scene during a bout (--frames N, --size WxH, --scene NAME --after SECONDS)";

    public int Run(string[] args)
    {
        var frames = 600;
        var size = "1280x720";
        var scene = FightScene;
        double? asked = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
            }
            else if (args[i] == "--size")
            {
                size = args[i + 1];
            }
            else if (args[i] == "--scene")
            {
                scene = args[i + 1];
            }
            else if (args[i] == "--after" && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && a >= 0)
            {
                asked = a;
            }
        }

        // the fight scene is measured in its bout; another scene from its start unless told otherwise
        var after = asked ?? (scene == FightScene ? FightOn : 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("frame: needs a display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }

        var dll = Path.Combine(AppContext.BaseDirectory, "dohyo.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"frame: {dll} is missing; build the benchmarks again");
            return 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame: drawing {frames} frames of {scene} at {size}, {after:0.#} s in ..."));
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--scene", scene, "--after", after.ToString(CultureInfo.InvariantCulture), "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--size", size })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DOHYO_AUDIO"] = "0";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var log = stderr.GetAwaiter().GetResult();
        foreach (var line in log.Split('\n'))
        {
            if (line.StartsWith("render:", StringComparison.Ordinal))
            {
                Console.WriteLine($"  {line.Trim()}");
            }
        }

        var match = BenchLine().Match(stdout);
        if (process.ExitCode != 0 || !match.Success)
        {
            Console.Error.WriteLine($"frame: dohyo exited with {process.ExitCode}");
            Console.Error.WriteLine(log);
            return 1;
        }

        Console.WriteLine($"  {match.Value.Trim()}");
        var fps = double.Parse(match.Groups["fps"].Value, CultureInfo.InvariantCulture);
        var rss = double.Parse(match.Groups["rss"].Value, CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame: fps={fps:0} rss_mb={rss:0}"));
        return 0;
    }

    [GeneratedRegex(@"bench: .*fps=(?<fps>[0-9.]+) .*peak_rss_mb=(?<rss>[0-9.]+).*")]
    private static partial Regex BenchLine();

    /// <summary>The dotnet executable that runs us, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
