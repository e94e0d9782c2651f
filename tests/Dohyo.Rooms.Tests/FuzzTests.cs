/*
 * Floods a running server with junk, valid and damaged messages from six raw peers for up to three
 * seconds, then checks that it still serves clients. NextMessage picks the kind of input;
 * ValidMessage builds the well-formed ones and takes property values and call arguments from
 * Value. Two ordinary clients stay connected throughout, and both they and a newly connected pair
 * must work afterwards. All draws come from one seeded Random used on the test's thread, so their
 * order matters: an added draw changes every message after it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Dohyo.Rooms.Protocol;
using Dohyo.RoomServer;
using Xunit.Abstractions;

namespace Dohyo.Rooms.Tests;

public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fixes the sequence of draws, but how far a run gets through it still depends on the
    /// machine's speed.
    /// </summary>
    private const int Seed = 20261222;

    [Fact]
    public void The_server_survives_random_and_mutated_messages_and_then_serves_a_clean_pair()
    {
        using var net = new Loopback(new RoomServerSettings { Shards = 2, MaxMessagesPerSecond = 2000 });
        // The server may log from its own threads while the test runs, hence a concurrent queue.
        var faults = new ConcurrentQueue<string>();
        net.Server.Log = faults.Enqueue;
        var (calm1, calm2) = BadInputTests.CalmPair(net);
        var random = new Random(Seed);
        var raws = Enumerable.Range(0, 6).Select(_ => RawPeer.Connect(net.Port)).ToList();
        var sent = 0;
        var reconnects = 0;

        var watch = Stopwatch.StartNew();
        // The count is checked only between passes of 6 × 20 = 120 messages, so a run can end
        // slightly above the limit, at 1667 × 120 = 200,040.
        while (watch.Elapsed.TotalSeconds < 3 && sent < 200_000)
        {
            for (var i = 0; i < raws.Count; i++)
            {
                // A dropped peer is replaced at once, which keeps six senders busy to the end.
                if (raws[i].IsDisconnected)
                {
                    raws[i].Dispose();
                    raws[i] = RawPeer.Connect(net.Port);
                    reconnects++;
                }

                for (var k = 0; k < 20; k++)
                {
                    // The flag is true three times in four, so both ways of sending are used.
                    raws[i].SendBytes(NextMessage(random), random.Next(4) != 0);
                    sent++;
                }

                raws[i].Poll();
            }

            // Serviced in every pass, since clients left alone for the whole run could time out
            // and fail the later check for the wrong reason.
            calm1.Client.Service();
            calm2.Client.Service();
        }

        output.WriteLine($"seed {Seed}: {sent} messages, {reconnects} peers dropped and reconnected, {faults.Count} log lines");
        // Log lines about bad input are expected; only one containing "unexpected" counts as a
        // failure.
        Assert.DoesNotContain(faults, f => f.Contains("unexpected", StringComparison.Ordinal));
        // If no peer was ever dropped, the input was too mild to have tested the refusals.
        Assert.True(reconnects > 0, "the fuzzer never tripped the validation");
        BadInputTests.AssertStillServes(net, calm1, calm2);

        var a = net.CreateRoom("fresh-a", "fresh", new RoomOptions { MaxPlayers = 2 });
        var b = net.JoinRoom("fresh-b", "fresh");
        var view = a.Client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;
        a.Client.SendSyncEvent(view, 1, [42]);
        a.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = 1f });
        net.WaitUntil(() => b.Events.SyncEvents.Count == 1 && b.Events.RoomProperties.Count == 1 && b.Events.Spawned.Count == 1, "a fresh pair works");
        foreach (var raw in raws)
        {
            raw.Dispose();
        }
    }

    private static byte[] NextMessage(Random random)
    {
        switch (random.Next(3))
        {
            case 0:
            {
                // The length runs from 0 to 63, so empty messages are sent too.
                var junk = new byte[random.Next(0, 64)];
                random.NextBytes(junk);
                return junk;
            }

            case 1:
                return Wire.EncodeToArray(ValidMessage(random));
            default:
            {
                var bytes = Wire.EncodeToArray(ValidMessage(random)).ToList();
                // Makes one to three changes. The loop stops once a cut has emptied the list,
                // because indexing into it would then throw.
                for (var m = random.Next(1, 4); m > 0 && bytes.Count > 0; m--)
                {
                    var at = random.Next(bytes.Count);
                    switch (random.Next(4))
                    {
                        case 0:
                            bytes[at] = (byte)random.Next(256);
                            break;
                        case 1:
                            // Cuts off everything from this position on; position 0 leaves an
                            // empty message.
                            bytes.RemoveRange(at, bytes.Count - at);
                            break;
                        case 2:
                            bytes.Insert(at, (byte)random.Next(256));
                            break;
                        default:
                            // Flips a single bit: 0x05 with bit 1 chosen becomes 0x07.
                            bytes[at] ^= (byte)(1 << random.Next(8));
                            break;
                    }
                }

                return [.. bytes];
            }
        }
    }

    private static IWireMessage ValidMessage(Random random)
    {
        // Only four names exist, so creates and joins often meet in the same room.
        string name() => $"fuzz{random.Next(4)}";
        Dictionary<string, object?> props()
        {
            var d = new Dictionary<string, object?>();
            for (var i = random.Next(4); i > 0; i--)
            {
                // Assigning by index lets a repeated key overwrite the earlier value, where Add
                // would throw.
                d[$"k{random.Next(80)}"] = Value(random);
            }

            return d;
        }

        // Draws a small id from 1 to 9, one of the form 2 × 1000 + 3 = 2003, or any non-negative
        // number.
        var view = random.Next(3) switch
        {
            0 => random.Next(1, 10),
            1 => (random.Next(1, 4) * 1000) + random.Next(1, 5),
            _ => random.Next(),
        };
        // Well-formed does not mean acceptable: player numbers start at -1, and the last two arms
        // are events rather than requests.
        return random.Next(13) switch
        {
            0 => new CreateRoomRequest(name(), random.Next(0, 5), random.Next(2) == 0, true, props(), ["k1"], "n", props()),
            1 => new JoinRoomRequest(name(), "n", props()),
            2 => new JoinRandomRequest(props(), random.Next(3), "n", props()),
            3 => new LeaveRoomRequest(),
            4 => new SetPlayerPropertiesRequest(random.Next(-1, 5), props()),
            5 => new SetRoomPropertiesRequest(props()),
            6 => new CallRequest(view, "M", (RpcTarget)random.Next(4), [Value(random)]),
            7 => new SpawnRequest(view, "t", Vector3.One, Quaternion.Identity, [Value(random)]),
            8 => new DespawnRequest(view),
            9 => new LoadLevelRequest("scene"),
            10 => new TimeRequest(random.NextDouble()),
            11 => new PlayerLeftEvent(random.Next(5), random.Next(5)),
            _ => new CallEvent(random.Next(5), view, "M", [], 0),
        };
    }

    /// <summary>
    /// Strings and arrays have 0 to 299 elements, so empty and long values both occur.
    /// </summary>
    private static object? Value(Random random) => random.Next(8) switch
    {
        0 => null,
        1 => random.Next(2) == 0,
        2 => random.Next(),
        3 => (float)random.NextDouble(),
        4 => random.NextDouble(),
        5 => new string('s', random.Next(300)),
        6 => new int[random.Next(300)],
        _ => (long)random.Next(),
    };
}
