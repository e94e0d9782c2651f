/*
 * Checks creating, joining, random matching, leaving and the handover of the master role, once
 * over real UDP and once inside the process. The facts sit in the abstract base, and xUnit runs
 * them through the two nested sealed classes, which inherit them and differ in the harness that
 * Open returns. A test opens a harness of its own and lets clients act on it. It then calls
 * WaitUntil, which services the clients so that answers can arrive, before it reads client state
 * or the recorded events.
 */
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

public abstract class MatchmakingTests
{
    public sealed class OverUdp : MatchmakingTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null) => new Loopback(settings);
    }

    public sealed class InProcess : MatchmakingTests
    {
        private protected override RoomHarness Open(RoomServerSettings? settings = null) => new InProcessRooms(settings);
    }

    /// <summary>
    /// Null settings leave the choice to the harness: Loopback then runs two shards, while
    /// InProcessRooms hands the null on to its service.
    /// </summary>
    private protected abstract RoomHarness Open(RoomServerSettings? settings = null);

    /// <summary>
    /// The property is also listed for the lobby, because a random join matches listed properties
    /// only; the room "5555500" below sets it without listing it and is not found.
    /// </summary>
    private static RoomOptions RandomRoom() => new()
    {
        MaxPlayers = 2,
        CustomRoomProperties = new() { ["israndom"] = true },
        CustomRoomPropertiesForLobby = ["israndom"],
    };

    private static Dictionary<string, object?> ExpectRandom() => new() { ["israndom"] = true };

    [Fact]
    public void Creating_a_room_raises_created_then_joined_and_makes_the_creator_master()
    {
        using var net = Open();
        var a = net.CreateRoom("alice", "r1", RandomRoom());

        // The whole log is compared, so an extra or misplaced callback fails the test as well as a
        // missing one.
        Assert.Equal(["connected", "created", "joined"], a.Events.Log);
        var room = a.Client.CurrentRoom!;
        Assert.Equal("r1", room.Name);
        Assert.Equal(2, room.MaxPlayers);
        Assert.Equal(true, room.CustomProperties["israndom"]);
        Assert.Equal(["israndom"], room.PropertiesListedInLobby);
        Assert.True(a.Client.IsMasterClient);
        Assert.Equal("alice", a.Client.LocalPlayer!.NickName);
        Assert.Same(a.Client.LocalPlayer, Assert.Single(a.Client.PlayerList));
    }

    [Fact]
    public void A_joiner_sees_everyone_in_actor_order_and_the_others_see_it_enter()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var c = net.JoinRoom("c", "r1");

        // The two earlier members learn of later arrivals through messages of their own, so their
        // lists are waited for. The list of c is complete as soon as its own join is.
        net.WaitUntil(() => a.Client.PlayerList.Count == 3 && b.Client.PlayerList.Count == 3, "all see three");
        foreach (var p in new[] { a, b, c })
        {
            Assert.Equal([1, 2, 3], p.Client.PlayerList.Select(x => x.ActorNumber));
            Assert.Equal(["a", "b", "c"], p.Client.PlayerList.Select(x => x.NickName));
            Assert.Equal(1, p.Client.CurrentRoom!.MasterClientId);
        }

        // A member hears only of those who come after it: actor 1 hears of 2 and 3, actor 2 only
        // of 3, and nobody hears of its own entry.
        Assert.Equal(["entered:2", "entered:3"], a.Events.Log.Where(e => e.StartsWith("entered", StringComparison.Ordinal)));
        Assert.Equal(["entered:3"], b.Events.Log.Where(e => e.StartsWith("entered", StringComparison.Ordinal)));
        Assert.False(c.Events.Has("created"));
        Assert.True(c.Client.LocalPlayer!.IsLocal);
        Assert.False(c.Client.PlayerList[0].IsLocal);
        Assert.False(b.Client.IsMasterClient);
    }

    [Fact]
    public void Creating_a_room_whose_name_is_taken_fails()
    {
        using var net = Open();
        net.CreateRoom("a", "same");
        var b = net.Connect("b");

        b.Client.CreateRoom("same", new RoomOptions());
        // "connected" is already in the log, so a second entry means that some answer has come. A
        // wrong answer then fails the comparison below instead of running into the time-out.
        net.WaitUntil(() => b.Events.Log.Count > 1, "answer");
        Assert.Equal("create failed:RoomNameTaken", b.Events.Log[^1]);
        // A refused create costs neither the connection nor the chance to try again.
        Assert.Equal(ClientState.ConnectedToMaster, b.Client.State);
    }

    [Theory]
    [InlineData("missing", "join failed:RoomNotFound")]
    [InlineData("full", "join failed:RoomFull")]
    [InlineData("closed", "join failed:RoomClosed")]
    public void Joining_by_name_fails_when_the_room_is_missing_full_or_closed(string room, string expected)
    {
        using var net = Open();
        net.CreateRoom("a", "full", new RoomOptions { MaxPlayers = 2 });
        net.JoinRoom("b", "full");
        // Only one of the four seats is taken, so IsOpen is the only reason left to refuse the
        // join.
        net.CreateRoom("c", "closed", new RoomOptions { MaxPlayers = 4, IsOpen = false });
        var d = net.Connect("d");

        d.Client.JoinRoom(room);
        net.WaitUntil(() => d.Events.Log.Count > 1, "answer");
        Assert.Equal(expected, d.Events.Log[^1]);
        Assert.False(d.Client.InRoom);
    }

    [Fact]
    public void A_third_player_cannot_enter_a_room_of_two()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "pair", new RoomOptions { MaxPlayers = 2 });
        net.JoinRoom("b", "pair");
        var c = net.Connect("c");

        c.Client.JoinRoom("pair");
        net.WaitUntil(() => c.Events.Has("join failed:RoomFull"), "refused");
        // There is no event to wait for when something must not happen, so the harness runs on for
        // a while to let a wrong "entered:3" show up. In process, 0.1 seconds are 20 rounds of 5
        // ms.
        net.Settle(0.1);
        Assert.Equal(2, a.Client.PlayerList.Count);
        Assert.DoesNotContain("entered:3", a.Events.Log);
    }

    [Fact]
    public void Joining_by_an_empty_name_is_refused_at_once_without_a_callback()
    {
        using var net = Open();
        var a = net.Connect("a");

        // The false result is the only answer: the log still holds nothing but "connected" after
        // the links have had time to carry more.
        Assert.False(a.Client.JoinRoom(string.Empty));
        net.Settle(0.1);
        Assert.Equal(["connected"], a.Events.Log);
    }

    [Fact]
    public void A_random_join_never_enters_a_room_without_the_expected_property()
    {
        using var net = Open();
        // Each of the three rooms up to "5555500" has a free seat and the right size, so only the
        // property can keep the seeker out: here it is absent, in the next it is false, and in the
        // last it is true but not listed.
        net.CreateRoom("code", "1234501", new RoomOptions { MaxPlayers = 2 });
        net.CreateRoom("other", "9999900", new RoomOptions
        {
            MaxPlayers = 2,
            CustomRoomProperties = new() { ["israndom"] = false },
            CustomRoomPropertiesForLobby = ["israndom"],
        });
        net.CreateRoom("hidden", "5555500", new RoomOptions
        {
            MaxPlayers = 2,
            CustomRoomProperties = new() { ["israndom"] = true },
        });
        var seeker = net.Connect("seeker");

        seeker.Client.JoinRandomRoom(ExpectRandom(), 2);
        net.WaitUntil(() => seeker.Events.Log.Count > 1, "answer");
        Assert.Equal("random failed:NoMatchFound", seeker.Events.Log[^1]);

        // The same seeker asks again with the same filter, which shows that a failed search leaves
        // it able to search, and that the filter does match a fitting room.
        net.CreateRoom("host", "7777700", RandomRoom());
        seeker.Client.JoinRandomRoom(ExpectRandom(), 2);
        net.WaitUntil(() => seeker.Client.InRoom, "joins the random room");
        Assert.Equal("7777700", seeker.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void A_random_join_respects_the_expected_size_and_skips_full_rooms()
    {
        using var net = Open();
        // This room has the property and free seats but holds four where two are asked for. "full"
        // has the right size but both seats taken, which leaves "open" as the only match.
        net.CreateRoom("four", "r4", new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new() { ["israndom"] = true },
            CustomRoomPropertiesForLobby = ["israndom"],
        });
        net.CreateRoom("a", "full", RandomRoom());
        net.JoinRoom("b", "full");
        net.CreateRoom("c", "open", RandomRoom());
        var d = net.Connect("d");

        d.Client.JoinRandomRoom(ExpectRandom(), 2);
        net.WaitUntil(() => d.Client.InRoom, "joins");
        Assert.Equal("open", d.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Leaving_raises_left_room_and_an_empty_room_is_removed()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");

        Assert.True(a.Client.LeaveRoom());
        net.WaitUntil(() => a.Events.Has("left"), "left");
        Assert.False(a.Client.InRoom);
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        // The count is read from the service and not from the client that left, so it is polled
        // separately from the callback.
        net.WaitUntil(() => net.RoomCount == 0, "room removed");

        var b = net.Connect("b");
        b.Client.JoinRoom("r1");
        net.WaitUntil(() => b.Events.Has("join failed:RoomNotFound"), "gone");

        // The name is free again once the room is gone; otherwise this would end in RoomNameTaken.
        Assert.True(a.Client.CreateRoom("r1", new RoomOptions()));
        net.WaitUntil(() => a.Client.InRoom, "a can create it again");
    }

    [Fact]
    public void The_master_moves_to_the_lowest_remaining_actor_and_everyone_is_told()
    {
        using var net = Open();
        var a = net.CreateRoom("a", "r1");
        var b = net.JoinRoom("b", "r1");
        var c = net.JoinRoom("c", "r1");
        net.WaitUntil(() => b.Client.PlayerList.Count == 3, "b sees three");

        a.Client.LeaveRoom();
        net.WaitUntil(() => b.Events.Has("master:2") && c.Events.Has("master:2"), "master switched");
        Assert.True(b.Client.IsMasterClient);
        Assert.False(c.Client.IsMasterClient);
        Assert.Equal(b.Client.LocalPlayer, b.Client.MasterClient);
        // From the departure on, c must have exactly these two entries in this order: the old
        // master is gone before the new one is named.
        Assert.Equal(["player left:1", "master:2"], c.Events.Log.SkipWhile(e => e != "player left:1"));

        c.Client.LeaveRoom();
        net.WaitUntil(() => b.Events.Has("player left:3"), "c left");
        // Actor 3 was not the master, so its leaving must not announce actor 2 a second time.
        Assert.Equal(1, b.Events.Count("master:2"));
        Assert.Equal([2], b.Client.PlayerList.Select(p => p.ActorNumber));
    }

    [Fact]
    public void A_room_created_without_a_size_takes_the_server_maximum_and_larger_sizes_are_refused()
    {
        using var net = Open(new RoomServerSettings { Shards = 1, MaxPlayersPerRoom = 3 });
        var a = net.CreateRoom("a", "r1", new RoomOptions());
        Assert.Equal(3, a.Client.CurrentRoom!.MaxPlayers);

        var b = net.Connect("b");
        // One more than the maximum of 3 is refused and not cut down to 3.
        b.Client.CreateRoom("r2", new RoomOptions { MaxPlayers = 4 });
        net.WaitUntil(() => b.Events.Has("create failed:LimitExceeded"), "refused");
    }

    [Fact]
    public void The_server_refuses_rooms_beyond_its_maximum()
    {
        // With a limit of one, the first room uses it up, and a second fails although its name is
        // free.
        using var net = Open(new RoomServerSettings { Shards = 1, MaxRooms = 1 });
        net.CreateRoom("a", "r1");
        var b = net.Connect("b");

        b.Client.CreateRoom("r2", new RoomOptions());
        net.WaitUntil(() => b.Events.Has("create failed:ServerFull"), "refused");
    }
}
