/*
 * Runs in one of two roles picked by the --role option. The orchestrator starts the backend and
 * the room server, makes two accounts per pair, spreads the pairs over child processes that
 * re-enter Run as "load", and gathers their records over text lines starting with "@". Analyse
 * then groups those records by room, not by pair, and fills a SoakFigures, which the report
 * prints. Token order ties the steps together: a player's name gives the index of its token, so
 * the array must keep its order from sign-up to the final read-back. The exit code is 0 only when
 * at least as many matches were done as pairs were asked for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.Bench.Rooms;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.RoomServer;
using Microsoft.Extensions.Logging;

namespace Dohyo.Bench.Lobby;

/// <summary>
/// N pairs of headless games on the wall clock, in load processes, from log-in through random matchmaking to a
/// finished match and back to the menu, against one room server (UDP) and one backend (HTTP, SQLite), both real,
/// in this process on loopback ports of their own. Measures, per room, the time from the second player's entry to
/// the first frame of the fight on both peers, and how far the two peers' service times ever lay apart; checks
/// that both peers decided the same match and that both results reached the backend.
/// </summary>
public sealed class LobbyBenchmark : IBenchmark
{
    /// <summary>
    /// The waits the game itself puts between the second player's entry and the fight: the start delay, the pre-fight
    /// scene's first acknowledgement round, round one's announcement, the pre-countdown wait while the entry intro
    /// still plays, and the three seconds of "3", "2", "1".
    /// </summary>
    public static readonly double OwnWaitSeconds = LobbyManager.StartDelay + FirstAcknowledgementSeconds
        + PlayerUIHandler.RoundOneAnnouncementSeconds + PlayerUIHandler.IntroWaitSeconds + 3;

    /// <summary>The pre-fight scene's first check for the other peer comes this long after the scene starts (then every half second).</summary>
    private const double FirstAcknowledgementSeconds = 0.2;

    /// <summary>
    /// RunLoads passes the same word to ChildProcess.StartAs to start its load processes, so the
    /// two must change together.
    /// </summary>
    public string Name => "lobby";

    public string Description => "pairs of games from log-in through random matchmaking to a finished match on one room server and backend (--pairs N)";

    public int Run(string[] args)
    {
        var options = SoakOptions.Parse(args);
        // A load process arrives here with the arguments RunLoads gave it and must branch off
        // before anything else, or it would start servers and children of its own.
        if (options.Role == "load")
        {
            return SoakLoad.Run(options);
        }

        // RunLoads caps the process count at the number of pairs and then divides by it, so zero
        // pairs would end in a division by zero.
        if (options.Pairs < 1)
        {
            Console.Error.WriteLine("lobby: --pairs must be at least 1");
            return 2;
        }

        return Orchestrate(options).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns 0 when no match is missing and 1 otherwise, including when a load process gave no
    /// records. Progress and problems go to standard error; only the one line of key=value figures
    /// goes to standard output.
    /// </summary>
    private static async Task<int> Orchestrate(SoakOptions o)
    {
        var watch = Stopwatch.StartNew();
        // Holds the backend's data and the token files handed to the load processes, for this run
        // only.
        var folder = Directory.CreateTempSubdirectory("dohyo-lobby-bench-");
        try
        {
            // Port 0 lets the system pick a free port, so the address actually in use has to be
            // read from backend.BaseAddress afterwards.
            await using var backend = await BackendHost.StartAsync(new BackendSettings
            {
                DataDirectory = folder.FullName,
                Urls = "http://127.0.0.1:0",
                Guest = new GuestSettings(),

                // the accounts are made for the run; their passwords guard nothing worth the hashing time
                Passwords = new PasswordSettings { Iterations = 1000 },

                // every player comes from 127.0.0.1
                Limits = new LimitSettings { LoginsPerMinute = 1_000_000, SignupsPerMinute = 1_000_000 },
            }, logging: l => l.ClearProviders());

            // every player comes from 127.0.0.1, so the per-address cap must hold them all
            using var rooms = new RoomServer.RoomServer(new RoomServerSettings { MaxPeersPerAddress = (o.Pairs * 2) + 16 });
            rooms.Start();
            var roomsAddress = string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{rooms.Port}");
            using var http = new HttpClient { BaseAddress = backend.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            var tokens = await Accounts(http, o.Pairs * 2);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby: backend {backend.BaseAddress}, room server {roomsAddress}; {tokens.Length} accounts made in {watch.Elapsed.TotalSeconds:F1} s"));

            var records = RunLoads(o, backend.BaseAddress, roomsAddress, tokens, folder.FullName);
            if (records is null)
            {
                return 1;
            }

            var byPlayer = records.ToDictionary(r => r.Player, StringComparer.Ordinal);
            // Asked only after the load processes have ended, while the backend is still up, so
            // the counts are those left once the games have stopped.
            var backendCounts = await BackendCounts(http, records, tokens);
            var figures = Analyse(records, backendCounts);
            foreach (var r in records.Where(r => r.Failure is not null).Take(10))
            {
                Console.Error.WriteLine($"lobby: {r.Player} failed: {r.Failure}");
            }

            foreach (var problem in figures.Problems.Take(10))
            {
                Console.Error.WriteLine($"lobby: {problem}");
            }

            // A player's first press of play is not an extra one, hence Tries - 1; Max keeps a
            // player that failed before pressing at all (0 tries) from counting as -1.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby: {figures.Rooms} rooms with two players, {figures.Done} matches done; {records.Sum(r => Math.Max(0, r.Tries - 1))} extra presses of play after a lone wait; " +
                $"entry to fight p50 {figures.JoinP50:F0} ms, p99 {figures.JoinP99:F0} ms, max {figures.JoinMax:F0} ms (the game's own waits: {OwnWaitSeconds * 1000:F0} ms); " +
                $"entry to the fight scene on both p99 {figures.SceneP99:F0} ms; match from fight scene to result p50 {figures.MatchP50:F1} s"));
            Console.Error.WriteLine($"lobby: {figures.Legs()}");
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby: {records.Sum(r => r.Clock.Dropped)} service-time readings dropped for taking over {ServiceClockTrace.MaxReadTicks * 1000.0 / Stopwatch.Frequency:F1} ms"));
            // Counted against the pairs asked for, not the rooms seen, so players that never met
            // anyone count too: 200 pairs with 197 matches done give 3 failed, even if only 198
            // rooms ever held two players.
            var failed = Math.Max(0, o.Pairs - figures.Done);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby: pairs={o.Pairs} matches_done={figures.Done} failed={failed} p99_join_ms={figures.JoinP99:F0} " +
                $"max_time_skew_ms={figures.MaxSkewMs:F1} own_waits_ms={OwnWaitSeconds * 1000:F0} p99_scene_ms={figures.SceneP99:F0} run_s={watch.Elapsed.TotalSeconds:F0}"));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            // The servers are declared inside the try block, so they are disposed before this runs
            // and the backend no longer works in the folder being deleted.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Starts the load processes, takes them through ready, go and done, and returns all their
    /// records, or null as soon as one of them fails to answer in time.
    /// </summary>
    private static List<SoakRecord>? RunLoads(SoakOptions o, Uri backend, string rooms, string[] tokens, string folder)
    {
        // Adding 24 before dividing rounds up: 60 pairs give 84 / 25 = 3 processes. 300 pairs
        // would give 12 and are held at 8.
        var procs = o.Procs > 0 ? o.Procs : Math.Clamp((o.Pairs + 24) / 25, 1, 8);
        // Keeps at least one pair for each process, also when --procs asks for more processes than
        // there are pairs.
        procs = Math.Min(procs, o.Pairs);
        var loads = new List<ChildProcess>();
        try
        {
            var first = 0;
            for (var p = 0; p < procs; p++)
            {
                // The first processes take one pair more until the remainder is used up: 10 pairs
                // over 3 processes make shares of 4, 3 and 3.
                var share = (o.Pairs / procs) + (p < o.Pairs % procs ? 1 : 0);
                var file = Path.Combine(folder, $"tokens-{p}.txt");
                // Each pair owns two neighbouring tokens, so both the offset and the length are
                // doubled. The load process reads the file from index 0 but names its players from
                // --first-pair on, which keeps names unique across processes.
                File.WriteAllLines(file, tokens.Skip(first * 2).Take(share * 2));
                loads.Add(ChildProcess.StartAs("lobby", $"load {p}", null, null, "--role", "load", "--backend", backend.ToString(), "--rooms", rooms,
                    "--tokens", file, "--first-pair", first.ToString(CultureInfo.InvariantCulture), "--pairs", share.ToString(CultureInfo.InvariantCulture),
                    "--threads", o.Threads.ToString(CultureInfo.InvariantCulture), "--stagger-ms", o.StaggerMs.ToString(CultureInfo.InvariantCulture),
                    "--limit", o.LimitSeconds.ToString(CultureInfo.InvariantCulture)));
                first += share;
            }

            var ready = 0;
            foreach (var l in loads)
            {
                // The wait is longer than the 120 s a load process gives its players to log in,
                // because its warm-up match comes before that.
                var line = l.WaitFor("@ready", TimeSpan.FromSeconds(180));
                if (line is null)
                {
                    Console.Error.WriteLine($"lobby: {l.Label} did not get its players into the menu");
                    return null;
                }

                // The first number is the count of players in the menu. Players that failed to log
                // in do not stop the run; they come back later as failed records.
                ready += int.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);
            }

            Console.Error.WriteLine($"lobby: {ready} of {o.Pairs * 2} players logged in and in the menu, in {procs} load processes; pairs press play {o.StaggerMs} ms apart");
            // Half a second ahead, so that every process can read its go line before the first
            // pair is due. It is a raw Stopwatch timestamp, which works because the processes
            // share one machine's monotonic clock.
            var start = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 2);
            foreach (var l in loads)
            {
                l.Send($"go {start.ToString(CultureInfo.InvariantCulture)}");
            }

            var records = new List<SoakRecord>();
            // The processes are read one after another, though they all run at the same time; the
            // lines of a later one are taken up when its turn comes.
            foreach (var l in loads)
            {
                while (true)
                {
                    // A load process gives up by itself at the limit and then still prints its
                    // records; the extra 60 s leave room for that.
                    var line = l.WaitFor("@", TimeSpan.FromSeconds(o.LimitSeconds + 60));
                    if (line is null)
                    {
                        Console.Error.WriteLine($"lobby: {l.Label} ended without its records");
                        return null;
                    }

                    if (line == "done")
                    {
                        break;
                    }

                    if (line.StartsWith("record ", StringComparison.Ordinal))
                    {
                        records.Add(SoakRecord.Parse(line["record ".Length..]));
                    }
                }
            }

            return records;
        }
        finally
        {
            // Reached on the early null returns as well, so no load process is left behind when
            // one of them fails.
            foreach (var l in loads)
            {
                l.Dispose();
            }
        }
    }

    /// <summary>Signs up and logs in that many new accounts, a few at a time; their session tokens in order.</summary>
    private static async Task<string[]> Accounts(HttpClient http, int count)
    {
        // Each task writes only its own slot, so tokens[i] belongs to account i whatever order the
        // 16 parallel requests finish in.
        var tokens = new string[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            var email = string.Create(CultureInfo.InvariantCulture, $"soak.{i}.{Guid.NewGuid():N}@example.com");
            const string Password = "Yokozuna#2026";
            var signup = await Post(http, "api/signup", null, ("full_name", string.Create(CultureInfo.InvariantCulture, $"Rikishi {i}")), ("email", email), ("password", Password));
            if (!signup.GetProperty("success").GetBoolean())
            {
                throw new InvalidOperationException($"sign-up refused: {signup}");
            }

            var login = await Post(http, "api/userlogin", null, ("username", email), ("password", Password));
            // The prefix is kept as part of the token because the same string is used twice: as
            // the Authorizations header in BackendCounts and as the user token stored in each
            // game's preferences.
            tokens[i] = "barear " + login.GetProperty("token").GetString();
        });
        return tokens;
    }

    /// <summary>
    /// Sends the fields as a form and returns the JSON body whatever the HTTP status, so a caller
    /// has to judge success from the body.
    /// </summary>
    private static async Task<JsonElement> Post(HttpClient http, string path, string? token, params (string Name, string Value)[] form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (token is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorizations", token);
        }

        using var response = await http.SendAsync(request);
        // Clone detaches the element from its document, so it can be returned on its own.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>Each player's matches played and won as the backend has them.</summary>
    private static async Task<Dictionary<string, (int Played, int Won)>> BackendCounts(HttpClient http, List<SoakRecord> records, string[] tokens)
    {
        var counts = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        var gate = new Lock();
        await Parallel.ForEachAsync(records, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (r, ct) =>
        {
            // Player "p12b" gives 12 * 2 + 1 = 25, the second token of pair 12.
            var token = tokens[TokenIndex(r.Player)];
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/userdetails");
            request.Headers.TryAddWithoutValidation("Authorizations", token);
            using var response = await http.SendAsync(request, ct);
            var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct)).RootElement.GetProperty("data");
            // The requests end on several threads, and a Dictionary does not allow writes at the
            // same time.
            lock (gate)
            {
                counts[r.Player] = (data.GetProperty("total_match_played").GetInt32(), data.GetProperty("total_win").GetInt32());
            }
        });
        return counts;
    }

    /// <summary>Players are named "p{pair}a" and "p{pair}b"; pair p's tokens are the 2p-th and the next.</summary>
    internal static int TokenIndex(string player) =>
        (int.Parse(player.AsSpan(1, player.Length - 2), CultureInfo.InvariantCulture) * 2) + (player[^1] == 'b' ? 1 : 0);

    /// <summary>Sets the two peers of every room side by side.</summary>
    internal static SoakFigures Analyse(IReadOnlyList<SoakRecord> records, IReadOnlyDictionary<string, (int Played, int Won)> backend)
    {
        var f = new SoakFigures();
        var joins = new List<double>();
        var scenes = new List<double>();
        var matches = new List<double>();
        // Turns Stopwatch ticks into milliseconds.
        var ms = 1000.0 / Stopwatch.Frequency;
        // Players who never saw a second player enter are left out here and show up only in the
        // failed count. Random matchmaking may seat players of different pairs together, so the
        // room name decides who is compared with whom.
        foreach (var room in records.Where(r => r.Room.Length > 0 && r.SecondEnteredAt != 0).GroupBy(r => r.Room, StringComparer.Ordinal))
        {
            var peers = room.ToList();
            // One record alone means that the other peer never noted the same room with two
            // players in it.
            if (peers.Count != 2)
            {
                f.Problems.Add($"room {room.Key} holds {peers.Count} of the players: {string.Join(", ", peers.Select(p => p.Player))}");
                continue;
            }

            f.Rooms++;
            var (a, b) = (peers[0], peers[1]);
            // The first reason found wins, so a peer's own failure hides the mismatches it causes.
            // Each peer counts from its own side: 2-0 on one must be 0-2 on the other. A level
            // match is not compared with the backend.
            var why = a.Failure ?? b.Failure
                ?? (a.BackInMenuAt == 0 || b.BackInMenuAt == 0 ? "a peer did not come back to the menu" : null)
                ?? (a.Master == b.Master ? "both peers or neither were the master" : null)
                ?? (a.Won != b.Lost || a.Lost != b.Won ? $"the peers decided different matches ({a.Won}-{a.Lost} and {b.Won}-{b.Lost})" : null)
                ?? (a.Won == a.Lost ? null : Disagrees(a, backend) ?? Disagrees(b, backend));
            if (why is not null)
            {
                f.Problems.Add($"room {room.Key} ({a.Player}, {b.Player}): {why}");
                // A room with a problem adds nothing to the timings, which therefore describe
                // finished, agreed matches only.
                continue;
            }

            f.Done++;
            // SecondEnteredAt is the start of the frame that noticed the entry, and the other
            // marks are ends of frames. With the earlier entry and the later arrival, the spans
            // lean towards too long, never too short.
            var entered = Math.Min(a.SecondEnteredAt, b.SecondEnteredAt);
            joins.Add((Math.Max(a.FightOnAt, b.FightOnAt) - entered) * ms);
            scenes.Add((Math.Max(a.FightSceneAt, b.FightSceneAt) - entered) * ms);
            var master = a.Master ? a : b;
            f.ToBeforeFight.Add((master.BeforeFightAt - entered) * ms);
            var other = a.Master ? b : a;
            // Signed: negative when the other peer got there before the master.
            f.OtherBeforeFight.Add((other.BeforeFightAt - master.BeforeFightAt) * ms);
            f.FightSceneApart.Add((other.FightSceneAt - master.FightSceneAt) * ms);
            f.BeforeFightToScene.Add((Math.Max(a.FightSceneAt, b.FightSceneAt) - master.BeforeFightAt) * ms);
            // For each room the three legs, ToBeforeFight, BeforeFightToScene and SceneToFight,
            // add up exactly to its join time. Their percentiles need not, since each list is
            // ranked on its own.
            f.SceneToFight.Add((Math.Max(a.FightOnAt, b.FightOnAt) - Math.Max(a.FightSceneAt, b.FightSceneAt)) * ms);
            matches.Add((Math.Max(a.ResultAt, b.ResultAt) - Math.Max(a.FightSceneAt, b.FightSceneAt)) * ms / 1000);
            var skew = a.Clock.MaxSkew(b.Clock);
            // The room stays counted as done; only its skew is unknown, and that is reported as a
            // problem.
            if (double.IsNaN(skew))
            {
                f.Problems.Add($"room {room.Key}: the peers' service times were never read in the same slice of time");
            }
            else
            {
                f.MaxSkewMs = Math.Max(f.MaxSkewMs, skew * 1000);
            }
        }

        f.JoinP50 = Percentile(joins, 0.5);
        f.JoinP99 = Percentile(joins, 0.99);
        f.JoinMax = joins.Count == 0 ? double.NaN : joins.Max();
        f.SceneP99 = Percentile(scenes, 0.99);
        f.MatchP50 = Percentile(matches, 0.5);
        return f;
    }

    /// <summary>
    /// Returns null when the backend agrees. The accounts are new, so exactly one match played is
    /// expected, with one win for the side that won more rounds.
    /// </summary>
    private static string? Disagrees(SoakRecord r, IReadOnlyDictionary<string, (int Played, int Won)> backend)
    {
        if (!backend.TryGetValue(r.Player, out var counts))
        {
            return $"{r.Player}'s account was not read back";
        }

        var won = r.Won > r.Lost ? 1 : 0;
        return counts == (1, won) ? null : $"the backend has {r.Player} at {counts.Played} played, {counts.Won} won; the game decided {r.Won}-{r.Lost}";
    }

    /// <summary>Nearest rank: the smallest value that at least that share of the values do not exceed. NaN for none.</summary>
    internal static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        // Sorts a copy, leaving the caller's list in its order.
        var sorted = values.Order().ToList();
        // For 5 values and a share of 0.5, 2.5 rounds up to rank 3, index 2. With fewer than 100
        // values, the 0.99 rank is the last one, so p99 equals the maximum.
        var rank = (int)Math.Ceiling(share * sorted.Count);
        // Keeps a share of 0, which gives rank 0, from indexing below the list.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}

/// <summary>What the rooms of one run came to.</summary>
internal sealed class SoakFigures
{
    /// <summary>
    /// Rooms for which both peers' records were found, whether or not the match went well; Done is
    /// the part of them without a reason to reject it.
    /// </summary>
    public int Rooms { get; set; }

    public int Done { get; set; }

    public double JoinP50 { get; set; }

    public double JoinP99 { get; set; }

    public double JoinMax { get; set; }

    public double SceneP99 { get; set; }

    public double MatchP50 { get; set; }

    /// <summary>
    /// Stays 0 when no room's clocks could be compared, so read it together with Problems.
    /// </summary>
    public double MaxSkewMs { get; set; }

    public List<string> Problems { get; } = [];

    /// <summary>The road from entry to fight in legs (ms): to the master's pre-fight scene, on to both fight scenes, on to the fight on both.</summary>
    public List<double> ToBeforeFight { get; } = [];

    public List<double> BeforeFightToScene { get; } = [];

    /// <summary>How long after the master the other peer showed the pre-fight scene, and the fight scene (ms).</summary>
    public List<double> OtherBeforeFight { get; } = [];

    public List<double> FightSceneApart { get; } = [];

    public List<double> SceneToFight { get; } = [];

    public string Legs()
    {
        // Max throws on an empty list, so a leg without values prints NaN, just as its percentiles
        // do.
        static string Leg(string name, List<double> v) => string.Create(CultureInfo.InvariantCulture,
            $"{name} p50 {LobbyBenchmark.Percentile(v, 0.5):F0} p99 {LobbyBenchmark.Percentile(v, 0.99):F0} max {(v.Count == 0 ? double.NaN : v.Max()):F0} ms");
        return string.Join("; ", Leg("entry to the master's pre-fight scene", ToBeforeFight), Leg("the other peer's pre-fight scene after the master's", OtherBeforeFight),
            Leg("on to both fight scenes", BeforeFightToScene), Leg("the other peer's fight scene after the master's", FightSceneApart),
            Leg("on to the fight on both", SceneToFight));
    }
}
