/*
 * Measures how long reliable calls take from one player to another when both connections lose
 * datagrams. The server, two relays and both clients live in this process, so the timestamp sent
 * with a call can be compared directly with the clock on arrival. Run lets the connections settle
 * in a shared room, sends calls from a to b at a fixed rate while servicing both, then waits for
 * stragglers. Player b gathers the latencies, from which the percentiles are worked out. The exit
 * code tells whether as many calls arrived as were sent.
 */
using System.Diagnostics;
using System.Globalization;
using Dohyo.Rooms;
using Dohyo.RoomServer;

namespace Dohyo.Bench.Lossy;

/// <summary>
/// Reliable remote calls between two players in a room while both their connections lose datagrams (each through
/// a lossy relay of its own, no added delay by default): how long a call takes from the sender's call to the
/// other player's callback.
/// </summary>
public sealed class RoomsLossBenchmark : IBenchmark
{
    public string Name => "rooms-loss";

    public string Description => "reliable call latency between two players on lossy links (--loss 0.1 --delay-ms 0 --seconds 60 --rate 20 [--server-ping-ms N --server-resend-round-trips X])";

    public int Run(string[] args)
    {
        var loss = 0.1;
        var delayMs = 0.0;
        var seconds = 60.0;
        var rate = 20.0;
        var serverPingMs = 0;
        var serverRoundTrips = 0.0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            _ = args[i] switch
            {
                "--loss" => loss = v,
                "--delay-ms" => delayMs = v,
                "--seconds" => seconds = v,
                "--rate" => rate = v,
                "--server-ping-ms" => serverPingMs = (int)v,
                "--server-resend-round-trips" => serverRoundTrips = v,
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        var settings = new RoomServerSettings { Shards = 1 };
        // Zero, the default of both options, leaves the server's own setting in place.
        settings = serverPingMs > 0 ? settings with { PingIntervalMs = serverPingMs } : settings;
        settings = serverRoundTrips > 0 ? settings with { ResendRoundTrips = serverRoundTrips } : settings;
        using var server = new RoomServer.RoomServer(settings);
        server.Start();
        // Each link uses its seed and the one after it, so the four directions draw from seeds 11,
        // 12, 23 and 24 and do not share a loss pattern.
        using var linkA = new LossyLink(server.Port, loss, TimeSpan.FromMilliseconds(delayMs), seed: 11);
        using var linkB = new LossyLink(server.Port, loss, TimeSpan.FromMilliseconds(delayMs), seed: 23);
        using var a = new BenchPeer("a");
        using var b = new BenchPeer("b");
        a.Client.Connect("127.0.0.1", linkA.Port);
        b.Client.Connect("127.0.0.1", linkB.Port);
        if (!BenchPeer.Until(() => a.Connected && b.Connected, 30, a, b))
        {
            Console.Error.WriteLine("rooms-loss: the players did not connect");
            return 1;
        }

        a.Client.CreateRoom("loss", new RoomOptions { MaxPlayers = 2 });
        // Waits for the room to exist before b joins it; a failure here shows in the next wait,
        // which is checked.
        BenchPeer.Until(() => a.Client.InRoom, 30, a, b);
        b.Client.JoinRoom("loss");
        if (!BenchPeer.Until(() => a.Client.PlayerList.Count == 2 && b.Client.InRoom, 30, a, b))
        {
            Console.Error.WriteLine("rooms-loss: the players did not meet in a room");
            return 1;
        }

        // a few seconds for the round-trip estimates to settle, as in a fight that has just begun
        BenchPeer.Until(() => false, 3, a, b);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-loss: {rate}/s reliable calls for {seconds} s, {loss:P0} loss each way on both players' links, {delayMs} ms delay"));

        // The time between calls in Stopwatch ticks: 20 calls/s make it a twentieth of a second,
        // 50 ms.
        var period = Stopwatch.Frequency / rate;
        var start = Stopwatch.GetTimestamp();
        var next = start;
        var sent = 0;
        var lastReport = start;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            var now = Stopwatch.GetTimestamp();
            // At most one call goes out per pass. As next moves on by one period rather than from
            // now, a late loop catches up over the following passes.
            if (now >= next)
            {
                // The send time travels as the first argument, a long, which is the shape
                // OnRemoteCall in BenchPeer looks for. It is the time of this pass, not the
                // scheduled one, so a late loop does not count as latency.
                a.Client.SendRemoteCall(1, "Hit", RpcTarget.Others, now);
                sent++;
                next += (long)period;
            }

            a.Client.Service();
            b.Client.Service();
            if (Stopwatch.GetElapsedTime(lastReport).TotalSeconds >= 10)
            {
                lastReport = now;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rooms-loss: {sent} sent, {b.CallLatenciesMs.Count} arrived, p99 so far {BenchPeer.Percentile(b.CallLatenciesMs, 0.99):F1} ms"));
            }

            Thread.Sleep(1);
        }

        // Calls still under way get up to 15 more seconds, with both clients serviced so that
        // resends can go on; the wait ends as soon as the count is reached.
        BenchPeer.Until(() => b.CallLatenciesMs.Count >= sent, 15, a, b);
        var l = b.CallLatenciesMs;
        // Dropped plus passed is what the relays received over both links and both directions, so
        // the line shows the loss that really occurred beside the one asked for.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-loss: relays dropped {linkA.Dropped + linkB.Dropped} of {linkA.Dropped + linkB.Dropped + linkA.Passed + linkB.Passed} datagrams; " +
            $"round trips a {a.Client.RoundTripTime} ms, b {b.Client.RoundTripTime} ms; disconnected: {a.Disconnected?.ToString() ?? "no"}/{b.Disconnected?.ToString() ?? "no"}"));
        // With no arrivals the percentiles and the maximum are printed as NaN, and Max is not
        // called on an empty list, where it would throw.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-loss: calls={sent} arrived={l.Count} loss={loss} delay_ms={delayMs} p50_ms={BenchPeer.Percentile(l, 0.5):F1} " +
            $"p99_ms={BenchPeer.Percentile(l, 0.99):F1} max_ms={(l.Count > 0 ? l.Max() : double.NaN):F1}"));
        // A call that is missing after the wait makes the run fail, however good the latencies of
        // the others are.
        return l.Count == sent ? 0 : 1;
    }
}
