using System.Diagnostics;
using System.Globalization;

namespace Dohyo.Bench.Rooms;

/// <summary>
/// N simulated clients in rooms of two against the room server on loopback, then the same load against a bare
/// LiteNetLib echo server as the ceiling. Server and load generators run in processes of their own; latency is
/// measured with the machine's monotonic clock, which every process shares.
/// </summary>
public sealed class RoomsBenchmark : IBenchmark
{
    /// <summary>
    /// The load processes get a gen0 budget of 768 MB, enough that they do not collect during a run: with thousands of
    /// clients alive a gen0 collection stopped a generator for 20 ms (default budget) to 100 ms (256 MB), and a
    /// generator whose threads are 80 % busy takes several times that to catch up, all of it showing as relay latency
    /// the server never caused. Each load process reports its collections; the servers run with the runtime's defaults.
    /// </summary>
    private static readonly Dictionary<string, string> _loadEnvironment = new() { ["DOTNET_GCgen0size"] = "30000000", ["DOTNET_GCgen0MaxBudget"] = "30000000" };

    /// <summary>The servers with the runtime's server GC (a heap per core, collections in parallel).</summary>
    private static readonly Dictionary<string, string> _serverGcEnvironment = new() { ["DOTNET_gcServer"] = "1" };

    public string Name => "rooms";

    public string Description => "room server relay throughput and latency vs a bare LiteNetLib echo (--clients N)";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        return options.Role switch
        {
            "server" => Serve(() => new Dohyo.RoomServer.RoomServer(new Dohyo.RoomServer.RoomServerSettings
            {
                Shards = options.Shards,
                MaxPeers = 20000,

                // every generated client comes from 127.0.0.1
                MaxPeersPerAddress = 20000,
                MaxRooms = 20000,
                FlushImmediately = options.Flush != "tick",
                UpdateTimeMs = options.Flush == "now" ? 15 : 1,
                MinFlushIntervalMicroseconds = options.Flush == "now" ? 0 : options.MinFlushUs,
                FlushIntervalNanosecondsPerPeer = options.FlushNsPerPeer,
                UseNativeSockets = options.ServerNative,
                PingIntervalMs = options.PingMs,
            }), s => { s.Start(); return s.Port; }),
            "echo" => Serve(() => new EchoServer(options.Shards, options.ServerNative, options.PingMs), s => s.Port),
            "load" => RunLoad(options),
            _ => Orchestrate(options),
        };
    }

    private static int RunLoad(Options options)
    {
        BenchClient.LiteNetClients = options.LoadClients == "litenet";
        WireTransport.PingIntervalMs = options.PingMs;
        return LoadGenerator.Run(options.Mode, options.Port, options.Clients, options.FirstPair, options.Threads, options.Warmup, options.Seconds);
    }

    private static int Serve<T>(Func<T> create, Func<T, int> start)
        where T : IDisposable
    {
        using var server = create();
        Console.WriteLine($"@port {start(server)}");
        while (Console.ReadLine() is { } line && line != "quit")
        {
            if (line == "collect")
            {
                // a full, compacting collection that gives memory back to the system, for figures after a load has gone
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine("@collected");
            }

            if (line == "gc")
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"@gc {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:F1}"));
            }
        }

        return 0;
    }

    private static int Orchestrate(Options o)
    {
        if (o.Clients < 2 || o.Clients % 2 != 0)
        {
            Console.Error.WriteLine("rooms: --clients must be an even number of at least 2");
            return 2;
        }

        // About 625 clients per load thread, at most 5 processes of 2 threads: with the wire clients a thread of
        // 1,000 clients is ~40 % busy and keeps its send lag p99 near 1 ms; 7 x 1 and 4 x 2 threads at 10,000 clients
        // gave the same relay tail.
        var procs = o.Procs > 0 ? o.Procs : Math.Clamp((o.Clients + 1249) / 1250, 1, 5);
        Console.Error.WriteLine($"rooms: {o.Clients} clients in rooms of two, {procs} load processes x {o.Threads} threads, " +
                                $"server {o.Shards} shards, {o.Warmup}s warm-up, {o.Seconds}s measured, " +
                                $"cores: server {o.ServerCpus ?? "any"}, load {o.LoadCpus ?? "any"}");
        PhaseResult? rooms = null;
        PhaseResult? echo = null;
        for (var round = 1; round <= o.Rounds; round++)
        {
            if (o.Rounds > 1)
            {
                Console.Error.WriteLine($"rooms: round {round} of {o.Rounds}");
            }

            // Alternating the two keeps a burst of outside load from landing on one side only; each keeps its best round.
            rooms = Best(rooms, Phase("room server", "server", "rooms", o, procs));
            echo = Best(echo, Phase("bare echo", "echo", "echo", o, procs));
        }

        if (rooms is null || echo is null)
        {
            return 1;
        }

        var ratio = echo.MessagesPerSecond > 0 ? rooms.MessagesPerSecond / echo.MessagesPerSecond : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: clients={o.Clients} msgs_per_s={rooms.MessagesPerSecond:F0} p50_ms={rooms.Latency.Percentile(0.5):F2} " +
            $"p99_ms={rooms.Latency.Percentile(0.99):F2} server_rss_mb={rooms.ServerPeakRssMb:F0} echo_ratio={ratio:F3}"));
        return 0;
    }

    private static PhaseResult? Phase(string label, string serverRole, string mode, Options o, int procs)
    {
        Console.Error.WriteLine($"rooms: [{label}] starting");
        using var server = ChildProcess.Start(serverRole, o.ServerGc ? _serverGcEnvironment : null, o.ServerCpus, "--role", serverRole, "--shards", o.Shards.ToString(CultureInfo.InvariantCulture), "--flush", o.Flush,
            "--min-flush-us", o.MinFlushUs.ToString(CultureInfo.InvariantCulture), "--flush-ns-per-peer", o.FlushNsPerPeer.ToString(CultureInfo.InvariantCulture),
            "--server-native", o.ServerNative ? "1" : "0", "--ping-ms", o.PingMs.ToString(CultureInfo.InvariantCulture));
        var portText = server.WaitFor("@port", TimeSpan.FromSeconds(30));
        if (portText is null)
        {
            Console.Error.WriteLine($"rooms: [{label}] server did not start");
            return null;
        }

        var loads = new List<ChildProcess>();
        try
        {
            var pairs = o.Clients / 2;
            var first = 0;
            for (var p = 0; p < procs; p++)
            {
                var share = (pairs / procs) + (p < pairs % procs ? 1 : 0);
                if (share == 0)
                {
                    continue;
                }

                loads.Add(ChildProcess.Start($"load {p}", _loadEnvironment, o.LoadCpus, "--role", "load", "--mode", mode, "--port", portText,
                    "--clients", (share * 2).ToString(CultureInfo.InvariantCulture), "--first-pair", first.ToString(CultureInfo.InvariantCulture),
                    "--threads", o.Threads.ToString(CultureInfo.InvariantCulture), "--warmup", o.Warmup.ToString(CultureInfo.InvariantCulture),
                    "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--load-clients", o.LoadClients,
                    "--ping-ms", o.PingMs.ToString(CultureInfo.InvariantCulture)));
                first += share;
            }

            var ready = 0;
            var failed = 0;
            foreach (var l in loads)
            {
                var line = l.WaitFor("@ready", TimeSpan.FromSeconds(180));
                if (line is null)
                {
                    Console.Error.WriteLine($"rooms: [{label}] {l.Label} did not get ready");
                    return null;
                }

                var parts = line.Split(' ');
                ready += int.Parse(parts[0], CultureInfo.InvariantCulture);
                failed += int.Parse(parts[1], CultureInfo.InvariantCulture);
            }

            Console.Error.WriteLine($"rooms: [{label}] {ready} clients ready, {failed} failed to set up");
            var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
            foreach (var l in loads)
            {
                l.Send($"go {start.ToString(CultureInfo.InvariantCulture)}");
            }

            var windowStart = start + (long)(o.Warmup * Stopwatch.Frequency);
            SleepUntil(windowStart);
            var cpu0 = ProcessStats.CpuSeconds(server.Pid);
            server.Send("gc");
            var gc0 = server.WaitFor("@gc", TimeSpan.FromSeconds(5));
            SleepUntil(windowStart + (long)(o.Seconds * Stopwatch.Frequency));
            var serverCores = (ProcessStats.CpuSeconds(server.Pid) - cpu0) / o.Seconds;
            server.Send("gc");
            var gc1 = server.WaitFor("@gc", TimeSpan.FromSeconds(5));
            if (gc0 is not null && gc1 is not null)
            {
                var a = gc0.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                var b = gc1.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rooms: [{label}] server collections in the window: gen0 {b[0] - a[0]}, gen1 {b[1] - a[1]}, gen2 {b[2] - a[2]}, paused {b[3] - a[3]:F1} ms"));
            }
            var rss = ProcessStats.MemoryMb(server.Pid, "VmRSS");
            var peak = ProcessStats.MemoryMb(server.Pid, "VmHWM");

            var result = new PhaseResult { ServerPeakRssMb = peak };
            var sent = 0L;
            var received = 0L;
            var lag = new LatencyHistogram();
            var calls = new LatencyHistogram();
            var loadCores = new List<double>();
            var dropped = 0;
            foreach (var l in loads)
            {
                var line = l.WaitFor("@result", TimeSpan.FromSeconds(60));
                if (line is null)
                {
                    Console.Error.WriteLine($"rooms: [{label}] {l.Label} gave no result");
                    return null;
                }

                var parts = line.Split(' ');
                sent += long.Parse(parts[0], CultureInfo.InvariantCulture);
                received += long.Parse(parts[1], CultureInfo.InvariantCulture);
                loadCores.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
                dropped += int.Parse(parts[3], CultureInfo.InvariantCulture);
                result.Latency.Merge(LatencyHistogram.Parse(parts[4]));
                lag.Merge(LatencyHistogram.Parse(parts[5]));
                calls.Merge(LatencyHistogram.Parse(parts[6]));
            }

            result.MessagesPerSecond = received / o.Seconds;
            var expected = o.Clients * 41.0;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: [{label}] sent {sent / o.Seconds:F0}/s (schedule {expected:F0}/s), delivered {result.MessagesPerSecond:F0}/s " +
                $"({(sent > 0 ? 100.0 * received / sent : 0):F2}%), relay p50 {result.Latency.Percentile(0.5):F2} ms " +
                $"p99 {result.Latency.Percentile(0.99):F2} ms p99.9 {result.Latency.Percentile(0.999):F2} ms; " +
                $"remote calls alone p50 {calls.Percentile(0.5):F2} ms p99 {calls.Percentile(0.99):F2} ms"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rooms: [{label}] server cpu {serverCores:F2} cores, rss {rss:F0} MB (peak {peak:F0} MB); " +
                $"load generators cpu {string.Join(" ", loadCores.Select(c => c.ToString("F2", CultureInfo.InvariantCulture)))} cores " +
                $"(of {o.Threads} threads each), send lag p50 {lag.Percentile(0.5):F2} ms p99 {lag.Percentile(0.99):F2} ms, " +
                $"{dropped} clients dropped"));
            if (lag.Percentile(0.99) > 5 || Math.Abs(sent - expected * o.Seconds) > expected * o.Seconds * 0.02)
            {
                Console.Error.WriteLine($"rooms: [{label}] WARNING: the load generators did not keep their send schedule; figures understate the server");
            }

            return result;
        }
        finally
        {
            foreach (var l in loads)
            {
                l.Dispose();
            }

            server.Send("quit");
        }
    }

    private static PhaseResult? Best(PhaseResult? a, PhaseResult? b) =>
        a is null ? b : b is null ? a
        : b.MessagesPerSecond > a.MessagesPerSecond * 1.001 || (b.MessagesPerSecond >= a.MessagesPerSecond * 0.999 && b.Latency.Percentile(0.99) < a.Latency.Percentile(0.99)) ? b : a;

    private static void SleepUntil(long timestamp)
    {
        while (Stopwatch.GetTimestamp() < timestamp)
        {
            Thread.Sleep(10);
        }
    }

    private sealed class PhaseResult
    {
        public LatencyHistogram Latency { get; } = new();

        public double MessagesPerSecond { get; set; }

        public double ServerPeakRssMb { get; set; }
    }

    private sealed record Options
    {
        public string Role { get; init; } = string.Empty;

        public string Mode { get; init; } = "rooms";

        public int Clients { get; init; } = 1000;

        public int Port { get; init; }

        public int FirstPair { get; init; }

        public int Procs { get; init; }

        public int Threads { get; init; } = 2;

        public int Shards { get; init; } = 4;

        /// <summary>"merged" (default): wake per relay, merging wake-ups 0.5 ms apart, 1 ms tick; "now": wake per relay; "tick": 1 ms tick only.</summary>
        public string Flush { get; init; } = "merged";

        /// <summary>The server's merge window for send wake-ups (microseconds) and its growth per peer (nanoseconds).</summary>
        public int MinFlushUs { get; init; } = 500;

        public int FlushNsPerPeer { get; init; } = 200;

        /// <summary>
        /// How generated clients talk to the servers: "wire" (default), the LiteNetLib protocol on a bare socket each, or
        /// "litenet", a LiteNetLib manager each (direct socket calls on), which costs several times the CPU per client.
        /// </summary>
        public string LoadClients { get; init; } = "wire";

        /// <summary>Round-trip measurements of the servers and of the generated clients, in milliseconds: the game's own by default.</summary>
        public int PingMs { get; init; } = new Dohyo.RoomServer.RoomServerSettings().PingIntervalMs;

        /// <summary>Both servers (room and echo alike) use LiteNetLib's direct socket calls.</summary>
        public bool ServerNative { get; init; } = new Dohyo.RoomServer.RoomServerSettings().UseNativeSockets;

        /// <summary>As the dohyo-rooms host ships: server GC (at 10,000 clients workstation GC paused the server 50-90 ms per 10 s).</summary>
        public bool ServerGc { get; init; } = true;

        /// <summary>
        /// Cores for the server and for the load processes ("0-7"; "any" for no limit). By default, on a machine
        /// of 8 cores or more, the server gets the lower half and one more, the load processes the rest: kept apart,
        /// neither side's threads wait behind the other's (10,000 clients: relay p99 1.8-2.2 ms instead of 2.1-5.4 ms).
        /// </summary>
        public string? ServerCpus { get; init; } = Split(server: true);

        public string? LoadCpus { get; init; } = Split(server: false);

        private static string? Split(bool server)
        {
            var n = Environment.ProcessorCount;
            if (n < 8 || !OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset"))
            {
                return null;
            }

            return server ? string.Create(CultureInfo.InvariantCulture, $"0-{n / 2}") : string.Create(CultureInfo.InvariantCulture, $"{(n / 2) + 1}-{n - 1}");
        }

        public double Warmup { get; init; } = 3;

        public double Seconds { get; init; } = 10;

        /// <summary>Rounds of both phases, alternated; each phase reports its best round.</summary>
        public int Rounds { get; init; } = 1;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i + 1 < args.Length; i += 2)
            {
                var v = args[i + 1];
                int n() => int.Parse(v, CultureInfo.InvariantCulture);
                double d() => double.Parse(v, CultureInfo.InvariantCulture);
                o = args[i] switch
                {
                    "--role" => o with { Role = v },
                    "--flush" => o with { Flush = v },
                    "--mode" => o with { Mode = v },
                    "--min-flush-us" => o with { MinFlushUs = n() },
                    "--flush-ns-per-peer" => o with { FlushNsPerPeer = n() },
                    "--load-clients" => o with { LoadClients = v is "wire" or "litenet" ? v : throw new ArgumentException("--load-clients is wire or litenet") },
                    "--server-native" => o with { ServerNative = n() != 0 },
                    "--ping-ms" => o with { PingMs = n() },
                    "--server-cpus" => o with { ServerCpus = v == "any" ? null : v },
                    "--load-cpus" => o with { LoadCpus = v == "any" ? null : v },
                    "--server-gc" => o with { ServerGc = n() != 0 },
                    "--clients" => o with { Clients = n() },
                    "--port" => o with { Port = n() },
                    "--first-pair" => o with { FirstPair = n() },
                    "--procs" => o with { Procs = n() },
                    "--threads" => o with { Threads = n() },
                    "--shards" => o with { Shards = n() },
                    "--warmup" => o with { Warmup = d() },
                    "--seconds" => o with { Seconds = d() },
                    "--rounds" => o with { Rounds = n() },
                    _ => throw new ArgumentException($"unknown option {args[i]}"),
                };
            }

            return o;
        }
    }
}
