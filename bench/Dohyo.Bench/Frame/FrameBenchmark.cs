using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dohyo.Bench.Frame;

/// <summary>
/// Frame rate of the heaviest scene (two wrestlers, the referee, the ring, 200 spectators, the full HUD) drawn
/// by the real <c>dohyo</c> executable in a window of the current display, at 1280×720 unless told otherwise.
/// Run it under <c>xvfb-run</c> for the software renderer figure.
/// </summary>
public sealed partial class FrameBenchmark : IBenchmark
{
    public string Name => "frame";

    public string Description => "fps and RSS of dohyo drawing the showcase scene (--frames N, --size WxH)";

    public int Run(string[] args)
    {
        var frames = 600;
        var size = "1280x720";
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
        }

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

        Console.WriteLine($"frame: drawing {frames} frames of the showcase at {size} ...");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--showcase", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--size", size })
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
