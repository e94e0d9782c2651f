/*
 * Checks how custom properties of players and rooms spread: with a join, as merged changes to
 * every member, and to those who join late. As in the matchmaking tests, the nested classes run
 * the inherited tests over UDP and in process by way of Open. A test writes on one client, waits
 * until the recorders of the others hold the expected number of changes, and then compares both
 * the reported change and the table it was merged into.
 */
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

public abstract class PropertyTests
{
    public sealed class OverUdp : PropertyTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null) => new Loopback(settings);
    }

    public sealed class InProcess : PropertyTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null) => new InProcessRooms(settings);
    }

    private protected abstract RoomHarness Open(RoomServerSettings? settings = null);

    [Fact]
    public void Player_properties_set_before_joining_travel_with_the_join()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.Connect("b");
        b.Client.SetPlayerCustomProperties(b.Client.LocalPlayer!, new Dictionary<string, object?>
        {
            ["Name"] = "Bob",
            ["CharacterIndex"] = 3,
            ["Isbot"] = "false",
            ["gameID"] = 0,
            ["Health"] = 100,
        });
        // Outside a room the values are only stored on the local player, with no callback, until
        // the join carries them along.
        Assert.Empty(b.Events.PlayerProperties);

        b.Client.JoinRoom("r1");
        net.WaitUntil(() => a.Client.PlayerList.Count == 2, "a sees b");
        var seen = a.Client.PlayerList[1].CustomProperties;
        Assert.Equal("Bob", seen["Name"]);
        // The number must arrive as an int, as it was set, since readers cast it to that type.
        Assert.IsType<int>(seen["CharacterIndex"]);
        Assert.Equal(3, seen["CharacterIndex"]);
        Assert.Equal("false", seen["Isbot"]);
        Assert.Equal(100, b.Client.LocalPlayer!.CustomProperties["Health"]);
    }

    [Fact]
    public void A_player_property_change_is_merged_and_reaches_every_member_including_the_writer()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var c = net.JoinRoom("c", "r1");
        // a picks its target from its own player list by index, so b must be in that list before
        // the write.
        net.WaitUntil(() => a.Client.PlayerList.Count == 3 && b.Client.PlayerList.Count == 3, "all in");
        a.Client.SetPlayerCustomProperties(a.Client.PlayerList[1], new Dictionary<string, object?> { ["Health"] = 100, ["gameID"] = 1 });
        // Waiting for c here keeps the two writes apart, so index 1 below is surely the second
        // one.
        net.WaitUntil(() => c.Events.PlayerProperties.Count == 1, "first write");

        // The attacker's peer writes the victim's health.
        a.Client.SetPlayerCustomProperties(a.Client.PlayerList[1], new Dictionary<string, object?> { ["Health"] = 92 });

        foreach (var p in new[] { a, b, c })
        {
            // The writer waits like the others, since it too gets a callback for its own write.
            net.WaitUntil(() => p.Events.PlayerProperties.Count == 2, "second write arrives");
            var (target, changed) = p.Events.PlayerProperties[1];
            Assert.Equal(2, target.ActorNumber);
            // The callback carries just the key of the second write, while the player's table
            // still has gameID 1 from the first: changes are merged and do not replace the table.
            Assert.Equal(["Health"], changed.Keys);
            Assert.Equal(92, changed["Health"]);
            var victim = p.Client.CurrentRoom!.GetPlayer(2)!;
            Assert.Same(victim, target);
            Assert.Equal(92, victim.CustomProperties["Health"]);
            Assert.Equal(1, victim.CustomProperties["gameID"]);
        }

        // The change was written by a, yet b finds it on the very object it holds as its local
        // player.
        Assert.Same(b.Client.LocalPlayer, b.Events.PlayerProperties[1].Player);
    }

    [Fact]
    public void Room_properties_reach_every_member_and_a_late_joiner_finds_them()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");

        a.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = 12.5f });
        net.WaitUntil(() => a.Events.RoomProperties.Count == 1 && b.Events.RoomProperties.Count == 1, "both get it");
        Assert.Equal(12.5f, Assert.IsType<float>(b.Events.RoomProperties[0]["StartTime"]));
        Assert.Equal(["StartTime"], a.Events.RoomProperties[0].Keys);

        b.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["StartTime"] = 14f, ["extra"] = "x" });
        b.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["extra"] = null });
        // The three changes are the one by a and the two by b, which arrive in the order they were
        // sent, so the last is the removal.
        net.WaitUntil(() => a.Events.RoomProperties.Count == 3, "a gets the changes");
        // A null value removes the key: the change reports it as null, and the late joiner below
        // no longer finds it at all.
        Assert.Null(a.Events.RoomProperties[2]["extra"]);

        var late = net.JoinRoom("late", "r1");
        Assert.Equal(14f, late.Client.CurrentRoom!.CustomProperties["StartTime"]);
        Assert.False(late.Client.CurrentRoom.CustomProperties.ContainsKey("extra"));
        // The current values come with the join itself and not as a change, so no callback is
        // raised.
        Assert.Empty(late.Events.RoomProperties);
    }

    /// <summary>
    /// The values at the ends of int and long would show an encoding that is too narrow, and the
    /// empty string tests an element without length.
    /// </summary>
    public static TheoryData<object> TypedValues => new()
    {
        true,
        int.MaxValue,
        -7,
        1.25f,
        Math.PI,
        "text",
        long.MaxValue,
        new int[] { 1, -2, 3 },
        new float[] { 0.5f },
        new double[] { 1e300 },
        new bool[] { true, false },
        new string[] { "a", string.Empty },
        new byte[] { 1, 2, 255 },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void Property_values_keep_their_exact_type_across_the_wire(object value)
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");

        a.Client.SetPlayerCustomProperties(a.Client.LocalPlayer!, new Dictionary<string, object?> { ["v"] = value });
        net.WaitUntil(() => b.Events.PlayerProperties.Count == 1, "arrives");
        var received = b.Client.PlayerList[0].CustomProperties["v"];
        // The type is checked apart from the value, because xUnit compares collections by their
        // elements.
        Assert.IsType(value.GetType(), received);
        Assert.Equal(value, received);
    }

    [Fact]
    public void Unsupported_value_types_are_refused_before_anything_is_sent()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");

        // The exception comes out of the call itself, so the caller learns of the bad value at
        // once and not from a later answer.
        Assert.Throws<ArgumentException>(() =>
            a.Client.SetRoomCustomProperties(new Dictionary<string, object?> { ["bad"] = DateTime.UnixEpoch }));
        // Arguments of remote calls are held to the same rule as properties: a list of int is
        // refused although an int array travels.
        Assert.Throws<ArgumentException>(() => a.Client.SendRemoteCall(1, "M", RpcTarget.Others, new List<int>()));
    }
}
