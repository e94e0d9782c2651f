using System.Diagnostics;
using System.Globalization;
using Dohyo.Bench.Lobby;

namespace Dohyo.Bench.Tests;

/// <summary>
/// The lobby soak as it is run, with one pair: its own processes, the real room server and backend, games on the
/// wall clock from log-in to a finished match; and the arithmetic that turns the players' records into its figures.
/// </summary>
public sealed class LobbySoakTests
{
    [Fact]
    public async Task One_pair_plays_a_whole_match_and_the_summary_line_says_so()
    {
        var bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Dohyo.Bench.exe" : "Dohyo.Bench");
        var info = new ProcessStartInfo(bench) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "lobby", "--pairs", "1", "--limit", "240" })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(5));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        var summary = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("lobby: ", StringComparison.Ordinal));
        Assert.True(summary is not null, $"no summary line; error output: {await errors}");
        Assert.StartsWith("lobby: pairs=1 matches_done=1 failed=0 p99_join_ms=", summary);
        var figures = summary["lobby: ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.Equal(0, process.ExitCode);

        // the road to the fight can be no shorter than the game's own waits on it; the skew was measured
        Assert.InRange(figures["p99_join_ms"], LobbyBenchmark.OwnWaitSeconds * 1000, double.MaxValue);
        Assert.Equal(Math.Round(LobbyBenchmark.OwnWaitSeconds * 1000), figures["own_waits_ms"]);
        Assert.True(figures["max_time_skew_ms"] >= 0 && double.IsFinite(figures["max_time_skew_ms"]), summary);
    }

    public static TheoryData<double[], double[], double> Skews => new()
    {
        // (service time − monotonic time) read by each peer, one reading a quarter second apart
        { [10.000, 10.000, 10.000], [10.000, 10.000, 10.000], 0 },
        { [10.000, 10.000, 10.000], [10.004, 10.004, 10.004], 4 },
        { [10.000, 10.012, 10.000], [10.001, 10.001, 10.001], 11 },
        { [10.000, 10.000, 10.000], [9.985, 10.000, 10.000], 15 },
    };

    [Theory]
    [MemberData(nameof(Skews))]
    public void The_skew_of_two_peers_is_the_farthest_their_service_clocks_lay_apart_in_a_slice_both_read(double[] mine, double[] theirs, double skewMs)
    {
        var (a, b) = (new ServiceClockTrace(), new ServiceClockTrace());
        var start = 1000 * Stopwatch.Frequency;
        for (var i = 0; i < mine.Length; i++)
        {
            var at = start + (i * ServiceClockTrace.SliceTicks);
            a.Add(at, mine[i] + ((double)at / Stopwatch.Frequency));
            b.Add(at + 1, theirs[i] + ((double)(at + 1) / Stopwatch.Frequency));
        }

        // what a load process writes is what the orchestrator reads back
        var copy = new ServiceClockTrace();
        copy.Load(b.Serialize());
        Assert.Equal(skewMs, a.MaxSkew(copy) * 1000, 0.01);
        Assert.Equal(skewMs, copy.MaxSkew(a) * 1000, 0.01);
    }

    public static TheoryData<long[], double, int> Reads => new()
    {
        // the monotonic clock around each try of one reading of 12.5 s of service time; the offset kept (NaN: none), drops
        { [1000, 1000], 12.5 - (1000.0 / Stopwatch.Frequency), 0 },
        { [1000, 1000 + ServiceClockTrace.MaxReadTicks], 12.5 - ((1000.0 + (ServiceClockTrace.MaxReadTicks / 2)) / Stopwatch.Frequency), 0 },

        // a try stretched by a pause of the load thread is not kept; the next quick one is, against its own time
        { [1000, 1000 + (50 * ServiceClockTrace.MaxReadTicks), 9000, 9000], 12.5 - (9000.0 / Stopwatch.Frequency), 0 },
        { [1000, 1000 + (2 * ServiceClockTrace.MaxReadTicks), 5000, 5000 + (2 * ServiceClockTrace.MaxReadTicks), 9000, 9001 + ServiceClockTrace.MaxReadTicks], double.NaN, 1 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_service_time_reading_counts_against_the_moment_it_was_made_and_only_when_that_moment_is_short(long[] clock, double offset, int dropped)
    {
        var record = new SoakRecord { Player = "p0a" };
        var next = 0;
        record.Clock.Read(() => 12.5, () => clock[next++]);
        Assert.Equal(clock.Length, next);

        // what a load process writes is what the orchestrator reads back, drops included
        var trace = SoakRecord.Parse(record.Serialize()).Clock;
        Assert.Equal(dropped, record.Clock.Dropped);
        Assert.Equal(dropped, trace.Dropped);
        if (double.IsNaN(offset))
        {
            Assert.Equal(0, trace.Count);
            return;
        }

        var reference = new ServiceClockTrace();
        reference.Add(0, offset);
        Assert.Equal(1, trace.Count);
        Assert.Equal(0, trace.MaxSkew(reference) * 1000, 3);
    }

    public static TheoryData<string, int, int, int, int, int, bool> Rooms => new()
    {
        // what the master's and the other peer's round controllers decided, what the backend has for the master, done?
        { "agreeing peers and backend", 2, 0, 0, 2, 1, true },
        { "a level match, which the backend may count either way", 1, 1, 1, 1, 0, true },
        { "the peers decided different matches", 2, 0, 1, 2, 1, false },
        { "the backend lost the master's win", 2, 0, 0, 2, 0, false },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_match_is_done_when_both_peers_decided_the_same_match_and_the_backend_has_both_results(
        string what, int masterWon, int masterLost, int otherWon, int otherLost, int masterWinsOnBackend, bool done)
    {
        var second = Stopwatch.Frequency;
        var master = Record("p0a", master: true, masterWon, masterLost, fightOnAt: 17 * second);
        var other = Record("p0b", master: false, otherWon, otherLost, fightOnAt: (17 * second) + (second / 2));
        var backend = new Dictionary<string, (int, int)>
        {
            ["p0a"] = (1, masterWinsOnBackend),
            ["p0b"] = (1, otherWon > otherLost ? 1 : 0),
        };

        var figures = LobbyBenchmark.Analyse([master, other], backend);
        Assert.True(figures.Rooms == 1, what);
        Assert.Equal(done ? 1 : 0, figures.Done);
        if (done)
        {
            // from the entry (1 s) to the later peer's fight (17.5 s)
            Assert.Equal(16_500, figures.JoinP99, 0.001);
        }
        else
        {
            Assert.Single(figures.Problems);
        }
    }

    [Fact]
    public void Players_who_never_shared_a_room_make_no_match()
    {
        var a = Record("p0a", master: true, 2, 0, Stopwatch.Frequency * 17);
        var b = Record("p0b", master: true, 2, 0, Stopwatch.Frequency * 17);
        b.Room = "other01";
        var backend = new Dictionary<string, (int, int)> { ["p0a"] = (1, 1), ["p0b"] = (1, 1) };

        var figures = LobbyBenchmark.Analyse([a, b], backend);
        Assert.Equal(0, figures.Done);
        Assert.Equal(2, figures.Problems.Count);
    }

    private static SoakRecord Record(string player, bool master, int won, int lost, long fightOnAt)
    {
        var second = Stopwatch.Frequency;
        var r = new SoakRecord
        {
            Player = player,
            Room = "abcde12",
            Master = master,
            Tries = 1,
            InRoomAt = second / 2,
            SecondEnteredAt = second,
            BeforeFightAt = 3 * second,
            FightSceneAt = 3 * second,
            FightOnAt = fightOnAt,
            ResultAt = 90 * second,
            BackInMenuAt = 92 * second,
            Won = won,
            Lost = lost,
        };
        r.Clock.Add(2 * second, 2.0);
        return r;
    }
}
