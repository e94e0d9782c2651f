using System.Diagnostics;
using System.Globalization;

namespace Dohyo.Bench.Rooms;

/// <summary>
/// A load process: its share of the simulated clients on a few threads, each thread servicing its clients in turn.
/// Prints "@ready", waits for "go START" (a monotonic timestamp shared by every process), runs warm-up and
/// measurement, and prints "@result" with its counts, latencies and how well it kept its own send schedule.
/// </summary>
internal static class LoadGenerator
{
    public static int Run(string mode, int port, int clients, int firstPair, int threads, double warmup, double seconds)
    {
        var stats = Enumerable.Range(0, threads).Select(_ => new LoadStats()).ToArray();
        var groups = Enumerable.Range(0, threads).Select(_ => new List<BenchClient>()).ToArray();
        for (var i = 0; i < clients / 2; i++)
        {
            var t = i % threads;
            if (mode == "echo")
            {
                groups[t].Add(new EchoBenchClient(stats[t], port));
                groups[t].Add(new EchoBenchClient(stats[t], port));
            }
            else
            {
                var room = string.Create(CultureInfo.InvariantCulture, $"bench-{firstPair + i}");
                var creator = new RoomBenchClient(stats[t], port, room, null);
                groups[t].Add(creator);
                groups[t].Add(new RoomBenchClient(stats[t], port, room, creator));
            }
        }

        var setUp = Stopwatch.StartNew();
        var ready = 0;
        var failed = 0;
        while (setUp.Elapsed.TotalSeconds < 120)
        {
            ready = 0;
            failed = 0;
            foreach (var group in groups)
            {
                foreach (var c in group)
                {
                    c.Service();
                    ready += c.Ready ? 1 : 0;
                    failed += c.Failed ? 1 : 0;
                }
            }

            if (ready + failed >= clients)
            {
                break;
            }

            Thread.Sleep(1);
        }

        // What set-up allocated would otherwise count toward the first collection, which lands inside the run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"@ready {ready} {failed} {setUp.Elapsed.TotalSeconds:F1}");
        var go = Console.ReadLine();
        if (go is null || !go.StartsWith("go ", StringComparison.Ordinal))
        {
            return 1;
        }

        var start = long.Parse(go[3..], CultureInfo.InvariantCulture);
        var windowStart = start + (long)(warmup * Stopwatch.Frequency);
        var windowEnd = windowStart + (long)(seconds * Stopwatch.Frequency);
        var drainEnd = windowEnd + Stopwatch.Frequency;
        var cpuBefore = ProcessStats.CpuSeconds(Environment.ProcessId);
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var group = groups[t];
            var s = stats[t];
            s.WindowStart = windowStart;
            s.WindowEnd = windowEnd;
            var random = new Random(firstPair + t);
            foreach (var c in group)
            {
                c.Schedule(start, random);
            }

            workers[t] = new Thread(() => Drive(group, windowEnd, drainEnd)) { IsBackground = true, Name = $"load {t}" };
        }

        foreach (var w in workers)
        {
            w.Start();
        }

        foreach (var w in workers)
        {
            w.Join();
        }

        var cpu = ProcessStats.CpuSeconds(Environment.ProcessId) - cpuBefore;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collections while running: gen0 {GC.CollectionCount(0) - gcBefore.Item1}, gen1 {GC.CollectionCount(1) - gcBefore.Item2}, " +
            $"gen2 {GC.CollectionCount(2) - gcBefore.Item3}, paused {(GC.GetTotalPauseDuration() - gcBefore.Item4).TotalMilliseconds:F0} ms"));
        var total = new LoadStats();
        foreach (var s in stats)
        {
            total.Merge(s);
        }

        var span = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var dropped = groups.Sum(g => g.Count(c => c.Failed));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"@result {total.Sent} {total.Received} {cpu / span:F3} {dropped} {total.Latency.Serialize()} {total.SendLag.Serialize()} {total.CallLatency.Serialize()}"));
        foreach (var group in groups)
        {
            foreach (var c in group)
            {
                c.Dispose();
            }
        }

        return 0;
    }

    /// <summary>
    /// Waits on all the group's sockets at once and services only the clients with data, so that a thread can carry
    /// hundreds of clients without polling each one; sends what is due as it comes due (clients wait in a queue
    /// ordered by their next send); every client gets a full service every 250 ms (a slice of them every 4 ms) for
    /// its protocol timers (pings and time requests once a second, resends, time-outs after 5 s). With traffic
    /// flowing each client is serviced on every packet anyway; an idle service costs one receive that finds nothing
    /// (two syscalls in LiteNetLib's receive check with --load-clients litenet).
    /// </summary>
    private static void Drive(List<BenchClient> group, long sendEnd, long drainEnd)
    {
        var withSocket = group.Where(c => c.Socket is not null).ToList();
        using var waiter = new SocketWaiter([.. withSocket.Select(c => c.Socket!)]);
        var ready = new List<int>(withSocket.Count);
        var due = new PriorityQueue<BenchClient, long>(group.Select(c => (c, c.NextDue)));
        var sliceEvery = Stopwatch.Frequency / 250;
        var sliceSize = (group.Count + 62) / 63;
        var nextSlice = Stopwatch.GetTimestamp();
        var sliceAt = 0;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            if (now >= drainEnd)
            {
                return;
            }

            waiter.Wait(ready, 1);
            foreach (var i in ready)
            {
                withSocket[i].Service();
            }

            now = Stopwatch.GetTimestamp();
            while (now < sendEnd && due.TryPeek(out var c, out var at) && at <= now)
            {
                due.Dequeue();
                c.SendDue(now);
                c.Flush();
                due.Enqueue(c, c.NextDue);
            }

            if (now >= nextSlice)
            {
                nextSlice = now + sliceEvery;
                for (var k = 0; k < sliceSize; k++)
                {
                    group[sliceAt].Service();
                    sliceAt = (sliceAt + 1) % group.Count;
                }
            }
        }
    }
}
