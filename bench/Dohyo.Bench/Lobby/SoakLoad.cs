using System.Diagnostics;
using System.Globalization;
using Dohyo.Engine.Preferences;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Session;

namespace Dohyo.Bench.Lobby;

/// <summary>
/// A load process of the lobby soak: its share of the players, each a game on the wall clock, stepped at 60 frames
/// a second (as the window paces a game) on a few threads, each thread always stepping the same games. Prints
/// "@ready READY FAILED" once every game has logged in and shows the menu, waits for "go START" (a monotonic
/// timestamp), lets its pairs press play one after another from START, and prints one "@record" line per player and
/// "@done" when every game has finished its road or the time limit has passed.
/// </summary>
internal static class SoakLoad
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(SoakOptions o)
    {
        if (!WarmUp())
        {
            return 1;
        }

        var tokens = File.ReadAllLines(o.TokensFile!);
        var players = new List<SoakPlayer>();
        for (var i = 0; i < o.Pairs; i++)
        {
            var pair = o.FirstPair + i;
            var first = Player(o, $"p{pair}a", tokens[2 * i]);
            var second = Player(o, $"p{pair}b", tokens[(2 * i) + 1]);
            second.After = first;
            players.Add(first);
            players.Add(second);
        }

        var threads = Math.Clamp(o.Threads, 1, players.Count);
        var stop = false;
        var workers = Enumerable.Range(0, threads).Select(t =>
        {
            var mine = players.Where((_, i) => i % threads == t).ToList();
            return new Thread(() => Drive(mine, () => Volatile.Read(ref stop))) { IsBackground = true, Name = $"soak {t}" };
        }).ToList();
        foreach (var w in workers)
        {
            w.Start();
        }

        var setUp = Stopwatch.StartNew();
        while (players.Any(p => p.Stage == SoakStage.LoggingIn) && setUp.Elapsed.TotalSeconds < 120)
        {
            Thread.Sleep(50);
        }

        foreach (var p in players.Where(p => p.Stage == SoakStage.LoggingIn))
        {
            p.Fail("not in the menu within 120 s of starting");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"@ready {players.Count(p => p.Stage == SoakStage.InMenu)} {players.Count(p => p.Stage == SoakStage.Failed)} {setUp.Elapsed.TotalSeconds:F1}"));
        var go = Console.ReadLine();
        if (go is null || !go.StartsWith("go ", StringComparison.Ordinal))
        {
            Volatile.Write(ref stop, true);
            return 1;
        }

        var start = long.Parse(go[3..], CultureInfo.InvariantCulture);
        var stagger = (long)(o.StaggerMs / 1000.0 * Stopwatch.Frequency);
        for (var i = 0; i < players.Count; i += 2)
        {
            // pairs across all load processes press in turn; a pair's second player presses once the first sits in a room
            var at = start + ((o.FirstPair + (i / 2)) * stagger);
            players[i + 1].PressAt = at;
            players[i].PressAt = at;
        }

        var limit = start + (long)(o.LimitSeconds * Stopwatch.Frequency);
        while (players.Any(p => !p.Finished) && Stopwatch.GetTimestamp() < limit)
        {
            Thread.Sleep(50);
        }

        Volatile.Write(ref stop, true);
        foreach (var w in workers)
        {
            w.Join();
        }

        foreach (var p in players.Where(p => !p.Finished))
        {
            p.Fail($"not done within {o.LimitSeconds:0} s of the start");
        }

        foreach (var p in players)
        {
            p.Record.Player = p.Name;
            Console.WriteLine("@record " + p.Record.Serialize());
        }

        Console.WriteLine("@done");
        foreach (var p in players)
        {
            p.Dispose();
        }

        return 0;
    }

    /// <summary>
    /// Every player fights as the hardest hitter of the five (most damage a punch), which decides a one-sided match
    /// soonest; the character is the player's own choice in the game.
    /// </summary>
    private const int Character = 4;

    /// <summary>
    /// One whole match on a lockstep network before the soak, so that the code on the road (scene builds, the
    /// match, its set-up) is compiled before it is timed: otherwise the first rooms of a process, all at once, pay
    /// for the compiler on the threads that step every game of the process.
    /// </summary>
    private static bool WarmUp()
    {
        var watch = Stopwatch.StartNew();
        using var net = LockstepNetwork.Start(new LockstepOptions { Seed = 3 });
        var players = new[] { "warm-a", "warm-b" }.Select(name =>
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(PreferenceKeys.SelectedPlayer, Character);
            return new SoakPlayer(name, net.AddGame(new GameSettings
            {
                Name = name,
                StartScene = GameScenes.MenuIndex,
                Preferences = store,
                ConfigurePlatform = platform => platform.Ads.ShowOutcome = AdShowOutcome.Watched,
            }));
        }).ToArray();
        players[1].After = players[0];
        players[0].PressAt = 0;
        players[1].PressAt = 0;
        while (!players.All(p => p.Finished) && net.Time < 600)
        {
            net.Step();
            var now = Stopwatch.GetTimestamp();
            foreach (var p in players)
            {
                p.AfterStep(now, now);
            }
        }

        var done = players.All(p => p.Stage == SoakStage.Done);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm-up match {(done ? "played" : "failed: " + string.Join("; ", players.Select(p => p.Record.Failure)))} in {watch.Elapsed.TotalSeconds:F1} s ({net.Time:F0} s of game time)"));
        return done;
    }

    private static SoakPlayer Player(SoakOptions o, string name, string token)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PreferenceKeys.UserToken, token);
        store.SetString(PreferenceKeys.UserGuest, "");
        store.SetInt(PreferenceKeys.SelectedPlayer, Character);
        return new SoakPlayer(name, GameInstance.Start(new GameSettings
        {
            Name = name,
            Preferences = store,
            BackendAddress = new Uri(o.Backend!),
            RoomServiceAddress = o.Rooms,

            // a fresh device each: room codes begin with the device's identifier
            DeviceId = Guid.NewGuid().ToString("N"),

            // the ads on the way to a room play to their end at once: nobody sits through them here
            ConfigurePlatform = platform => platform.Ads.ShowOutcome = AdShowOutcome.Watched,
        }));
    }

    /// <summary>Steps each game once its next frame is due, with the real time since its last frame.</summary>
    private static void Drive(List<SoakPlayer> players, Func<bool> stop)
    {
        var frame = (long)(FrameSeconds * Stopwatch.Frequency);
        var due = players.Select(_ => Stopwatch.GetTimestamp()).ToArray();
        while (!stop())
        {
            var now = Stopwatch.GetTimestamp();
            var next = long.MaxValue;
            for (var i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p.Finished)
                {
                    continue;
                }

                if (now >= due[i])
                {
                    p.Frame();
                    due[i] = Math.Max(due[i] + frame, now);
                }

                next = Math.Min(next, due[i]);
            }

            var wait = next == long.MaxValue ? frame : next - Stopwatch.GetTimestamp();
            if (wait > Stopwatch.Frequency / 1000)
            {
                Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
        }
    }
}
