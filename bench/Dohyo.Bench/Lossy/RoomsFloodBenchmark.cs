/*
 * Measures the room server's resident memory while one player writes large properties toward a
 * room mate behind a lossy, delayed link. The server runs as a child process, driven by text
 * commands and replies, so its memory is read apart from that of the load. Run connects both
 * players, brings them together in a room, takes a baseline, then writes at a fixed rate while
 * servicing both clients from one loop. Memory is read again at the end of the load, after both
 * have left, and after the server has answered a collect command. Progress goes to standard error
 * and the single result line to standard output.
 */
using System.Diagnostics;
using System.Globalization;
using Dohyo.Bench.Rooms;
using Dohyo.Rooms;

namespace Dohyo.Bench.Lossy;

/// <summary>
/// A player writing properties as fast and as large as the server allows toward a room mate whose connection
/// loses datagrams and is slow, so the server has more to send that player than the connection carries: the
/// room server's memory (a process of its own) while it lasts and after both players have left.
/// </summary>
public sealed class RoomsFloodBenchmark : IBenchmark
{
    /// <summary>
    /// DOTNET_gcServer=1 is the .NET runtime's switch for server garbage collection, which affects
    /// how much memory the process holds.
    /// </summary>
    private static readonly Dictionary<string, string> _serverGc = new() { ["DOTNET_gcServer"] = "1" };

    public string Name => "rooms-flood";

    public string Description => "room server memory while a writer floods a slow receiver (--seconds 120 --rate 290 --keys 16 --loss 0.1 --delay-ms 100)";

    public int Run(string[] args)
    {
        var seconds = 120.0;
        var rate = 290.0;
        var keys = 16;
        var loss = 0.1;
        var delayMs = 100.0;
        // Options are read in name and value pairs, so a last name without a value is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            // The key count is rounded down to an even number of at least 2, because each write
            // sets a pair of keys: 17 becomes 16, and 1 becomes 2.
            _ = args[i] switch
            {
                "--seconds" => seconds = v,
                "--rate" => rate = v,
                "--keys" => keys = Math.Max(2, (int)v / 2 * 2),
                "--loss" => loss = v,
                "--delay-ms" => delayMs = v,
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        using var server = ChildProcess.Start("room server", _serverGc, null, "--role", "server", "--shards", "4");
        var portText = server.WaitFor("@port", TimeSpan.FromSeconds(30));
        if (portText is null)
        {
            Console.Error.WriteLine("rooms-flood: the server did not start");
            return 1;
        }

        var port = int.Parse(portText, CultureInfo.InvariantCulture);
        double Rss() => ProcessStats.MemoryMb(server.Pid, "VmRSS");
        // Only the slow player goes through the relay; the writer connects to the server directly,
        // so its writes are not thinned out by the loss.
        using var slowLink = new LossyLink(port, loss, TimeSpan.FromMilliseconds(delayMs), seed: 5);
        var writer = new BenchPeer("writer");
        var slow = new BenchPeer("slow");
        writer.Client.Connect("127.0.0.1", port);
        slow.Client.Connect("127.0.0.1", slowLink.Port);
        if (!BenchPeer.Until(() => writer.Connected && slow.Connected, 30, writer, slow))
        {
            Console.Error.WriteLine("rooms-flood: the players did not connect");
            return 1;
        }

        writer.Client.CreateRoom("flood", new RoomOptions { MaxPlayers = 2 });
        // The room must exist before the mate joins it. The result is not checked here, as the
        // next wait fails if the room never came about.
        BenchPeer.Until(() => writer.Client.InRoom, 30, writer, slow);
        slow.Client.JoinRoom("flood");
        if (!BenchPeer.Until(() => writer.Client.PlayerList.Count == 2 && slow.Client.InRoom, 30, writer, slow))
        {
            Console.Error.WriteLine("rooms-flood: the players did not meet in a room");
            return 1;
        }

        // The condition never holds, so this just services both clients for two seconds before the
        // baseline is read.
        BenchPeer.Until(() => false, 2, writer, slow);
        var before = Rss();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-flood: server rss {before:F0} MB; {rate} writes/s of 2 x 3,700 bytes over {keys} keys for {seconds} s toward a room mate at {loss:P0} loss, {delayMs} ms each way"));

        var value = new byte[3700];
        var period = Stopwatch.Frequency / rate;
        var start = Stopwatch.GetTimestamp();
        var next = start;
        var writes = 0;
        var peak = before;
        var lastSample = start;
        // Losing the writer ends the load early, while losing the slow mate does not: the writes
        // go on and its cause is reported.
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && writer.Disconnected is null)
        {
            var now = Stopwatch.GetTimestamp();
            // Every write that fell due since the last pass is made up here, so a sleep longer
            // than the period of about 3.4 ms at 290 writes/s does not lower the rate.
            while (now >= next)
            {
                // Walks through the key pairs in turn: with 16 keys, write 0 sets k0 and k1, write
                // 7 sets k14 and k15, and write 8 starts again at k0.
                var k = writes % (keys / 2) * 2;
                value[0] = (byte)writes;
                writer.Client.SetPlayerCustomProperties(writer.Client.LocalPlayer!, new Dictionary<string, object?>
                {
                    [$"k{k}"] = value,
                    [$"k{k + 1}"] = value,
                });
                writes++;
                next += (long)period;
            }

            writer.Client.Service();
            slow.Client.Service();
            if (Stopwatch.GetElapsedTime(lastSample).TotalSeconds >= 10)
            {
                lastSample = now;
                var rss = Rss();
                // The peak is the highest of the baseline, these ten-second samples and the end
                // reading, so a shorter spike between them is not seen.
                peak = Math.Max(peak, rss);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rooms-flood: {Stopwatch.GetElapsedTime(start).TotalSeconds:F0} s: {writes} writes, the slow mate has had {slow.PropertyUpdates} updates" +
                    $"{(slow.Disconnected is { } c ? $" and was disconnected ({c})" : string.Empty)}; server rss {rss:F0} MB"));
            }

            Thread.Sleep(1);
        }

        var end = Rss();
        peak = Math.Max(peak, end);
        // The causes are taken before the Disconnect calls below, so that the players' own leaving
        // cannot be reported as the cause.
        var slowCause = slow.Disconnected?.ToString() ?? "none";
        var writerCause = writer.Disconnected?.ToString() ?? "none";
        writer.Client.Disconnect();
        slow.Client.Disconnect();
        // The clients are serviced for another second so that the disconnects can go out before
        // they are disposed.
        BenchPeer.Until(() => false, 1, writer, slow);
        writer.Dispose();
        slow.Dispose();
        Thread.Sleep(TimeSpan.FromSeconds(10));
        var left = Rss();
        // The reading before this command shows what the server holds ten seconds after the
        // players left; the one after the reply shows what remains once it has collected.
        server.Send("collect");
        server.WaitFor("@collected", TimeSpan.FromSeconds(30));
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var collected = Rss();
        server.Send("quit");
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-flood: the slow mate had {slow.PropertyUpdates} of {writes} updates; disconnect causes: writer {writerCause}, slow mate {slowCause}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms-flood: seconds={seconds} writes={writes} server_rss_start_mb={before:F0} server_rss_peak_mb={peak:F0} server_rss_end_mb={end:F0} " +
            $"server_rss_after_leave_mb={left:F0} server_rss_after_collect_mb={collected:F0} slow_peer_disconnect={slowCause}"));
        return 0;
    }
}
