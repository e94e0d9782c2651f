using System.Globalization;

namespace Dohyo.Bench.Lobby;

/// <summary>The lobby soak's command line, for the orchestrator and for its load processes.</summary>
internal sealed record SoakOptions
{
    public string Role { get; init; } = "";

    public int Pairs { get; init; } = 200;

    /// <summary>Load processes; 0 picks one per 25 pairs, at most 8.</summary>
    public int Procs { get; init; }

    /// <summary>Stepping threads per load process.</summary>
    public int Threads { get; init; } = 2;

    /// <summary>Milliseconds between one pair's press of play and the next pair's.</summary>
    public double StaggerMs { get; init; } = 60;

    /// <summary>Seconds from the start by which every player must be back in the menu.</summary>
    public double LimitSeconds { get; init; } = 300;

    public int FirstPair { get; init; }

    public string? Backend { get; init; }

    public string? Rooms { get; init; }

    public string? TokensFile { get; init; }

    public static SoakOptions Parse(string[] args)
    {
        var o = new SoakOptions();
        for (var i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"{args[i]} needs a value");
            }

            var v = args[i + 1];
            int n() => int.Parse(v, CultureInfo.InvariantCulture);
            double d() => double.Parse(v, CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--role" => o with { Role = v },
                "--pairs" => o with { Pairs = n() },
                "--procs" => o with { Procs = n() },
                "--threads" => o with { Threads = n() },
                "--stagger-ms" => o with { StaggerMs = d() },
                "--limit" => o with { LimitSeconds = d() },
                "--first-pair" => o with { FirstPair = n() },
                "--backend" => o with { Backend = v },
                "--rooms" => o with { Rooms = v },
                "--tokens" => o with { TokensFile = v },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        return o;
    }
}
