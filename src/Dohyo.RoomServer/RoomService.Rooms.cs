/*
 * Routes a session's messages to their handlers and keeps the rooms themselves: creating, joining,
 * leaving and property tables. Creating and both ways of joining end in Enter, which
 * LeaveCurrentRoom undoes. Whatever changes membership takes the directory lock first and the
 * room's lock second; property changes need only the room's. The name lookup _rooms and the
 * creation-ordered list _roomOrder hold the same rooms and must change together under the
 * directory lock. A room leaves both as soon as its last member is gone.
 */
using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;

namespace Dohyo.RoomServer;

internal sealed partial class RoomService
{
    private void Dispatch(Session session, ReadOnlyMemory<byte> data)
    {
        // The opcode is read from the first byte, so there must be one; Receive answers this
        // exception by disconnecting the peer.
        if (data.IsEmpty)
        {
            throw new InvalidMessageException("empty message");
        }

        var op = (OpCode)data.Span[0];
        if (op is OpCode.Sync or OpCode.SyncEvent)
        {
            RelayStream(session, op, data.Span);
            return;
        }

        var message = WireDecoder.Decode(data, _limits);
        switch (message)
        {
            case TimeRequest t:
                // The client's own time goes back with the server's, so the client can work out
                // the round trip from its clock alone.
                Send(session, new TimeResponse(t.ClientTime, ServerTime));
                break;
            case CreateRoomRequest c:
                CreateRoom(session, c);
                break;
            case JoinRoomRequest j:
                JoinRoom(session, j);
                break;
            case JoinRandomRequest j:
                JoinRandom(session, j);
                break;
            case LeaveRoomRequest:
                if (session.Room is null)
                {
                    Fail(session, OpCode.LeaveRoom, RoomErrorCode.NotInRoom, "not in a room");
                }
                else
                {
                    // True asks for a LeftEvent; Close passes false, as its peer is already gone.
                    LeaveCurrentRoom(session, true);
                }

                break;
            case SetPlayerPropertiesRequest p:
                SetPlayerProperties(session, p);
                break;
            case SetRoomPropertiesRequest p:
                SetRoomProperties(session, p);
                break;
            case CallRequest c:
                Call(session, c);
                break;
            case SpawnRequest s:
                Spawn(session, s);
                break;
            case DespawnRequest d:
                Despawn(session, d);
                break;
            case LoadLevelRequest l:
                LoadLevel(session, l);
                break;
            default:
                // A message that decodes but is no request costs the sender an error, not its
                // connection.
                Fail(session, message.Op, RoomErrorCode.InvalidOperation, $"{message.Op} is not a request");
                break;
        }
    }

    /// <summary>
    /// Runs before any lock is taken. A session's messages are handled one at a time, so no second
    /// join of the same session can slip in between this check and Enter.
    /// </summary>
    private bool CheckJoinable(Session session, OpCode op)
    {
        if (session.Room is not null)
        {
            Fail(session, op, RoomErrorCode.AlreadyInRoom, "already in a room: leave it first");
            return false;
        }

        return true;
    }

    private void CreateRoom(Session session, CreateRoomRequest c)
    {
        if (!CheckJoinable(session, c.Op))
        {
            return;
        }

        if (c.Name.Length == 0)
        {
            Fail(session, c.Op, RoomErrorCode.InvalidOperation, "a room needs a name");
            return;
        }

        // 0 asks for the server's own limit. With the default of 16, a request for 0 gives a room
        // of 16, and one for 17 is refused.
        var maxPlayers = c.MaxPlayers == 0 ? _settings.MaxPlayersPerRoom : c.MaxPlayers;
        if (maxPlayers < 1 || maxPlayers > _settings.MaxPlayersPerRoom)
        {
            Fail(session, c.Op, RoomErrorCode.LimitExceeded, $"a room holds 1 to {_settings.MaxPlayersPerRoom} players");
            return;
        }

        if (!WithinLimit(session, c.Op, c.RoomProperties.Count) || !WithinLimit(session, c.Op, c.PlayerProperties.Count))
        {
            return;
        }

        var room = new ServerRoom(c.Name, maxPlayers, c.IsOpen, c.IsVisible, c.LobbyKeys);
        // No lock is needed yet: other threads cannot reach the room until it is in the directory.
        Merge(room.Properties, c.RoomProperties);
        lock (_directoryLock)
        {
            // Names are compared ordinally, so "Arena" and "arena" are two rooms.
            if (_rooms.ContainsKey(c.Name))
            {
                Fail(session, c.Op, RoomErrorCode.RoomNameTaken, "a room with that name already exists");
                return;
            }

            if (_rooms.Count >= _settings.MaxRooms)
            {
                Fail(session, c.Op, RoomErrorCode.ServerFull, "the server holds as many rooms as it allows");
                return;
            }

            // The room is listed while still empty, but both locks are held until Enter has added
            // the creator, so no join can find it without a member.
            _rooms.Add(c.Name, room);
            _roomOrder.Add(room);
            lock (room.Lock)
            {
                Enter(session, room, c.NickName, c.PlayerProperties, true);
            }
        }
    }

    private void JoinRoom(Session session, JoinRoomRequest j)
    {
        if (!CheckJoinable(session, j.Op) || !WithinLimit(session, j.Op, j.PlayerProperties.Count))
        {
            return;
        }

        // Held until the player is in, so the room found cannot empty and be removed between the
        // lookup and Enter.
        lock (_directoryLock)
        {
            if (!_rooms.TryGetValue(j.Name, out var room))
            {
                Fail(session, j.Op, RoomErrorCode.RoomNotFound, "no room with that name");
                return;
            }

            lock (room.Lock)
            {
                // Only IsOpen counts here: a room with IsVisible off is passed over by JoinRandom
                // but can still be joined by name.
                if (!room.IsOpen)
                {
                    Fail(session, j.Op, RoomErrorCode.RoomClosed, "the room is closed");
                    return;
                }

                if (room.Members.Length >= room.MaxPlayers)
                {
                    Fail(session, j.Op, RoomErrorCode.RoomFull, "the room is full");
                    return;
                }

                Enter(session, room, j.NickName, j.PlayerProperties, false);
            }
        }
    }

    private void JoinRandom(Session session, JoinRandomRequest j)
    {
        if (!CheckJoinable(session, j.Op) || !WithinLimit(session, j.Op, j.PlayerProperties.Count))
        {
            return;
        }

        lock (_directoryLock)
        {
            // Rooms are tried in the order they were created, so the oldest one that matches gets
            // the player.
            foreach (var room in _roomOrder)
            {
                lock (room.Lock)
                {
                    if (!Matches(room, j))
                    {
                        continue;
                    }

                    Enter(session, room, j.NickName, j.PlayerProperties, false);
                    return;
                }
            }
        }

        // Reached when no room matched; none is created instead, so the client has to ask for one
        // itself.
        Fail(session, j.Op, RoomErrorCode.NoMatchFound, "no open room matches");
    }

    /// <summary>Open, visible, not full, the asked size, and every expected property listed in the lobby with an equal value.</summary>
    private static bool Matches(ServerRoom room, JoinRandomRequest j)
    {
        if (!room.IsOpen || !room.IsVisible || room.Members.Length >= room.MaxPlayers || room.Removed)
        {
            return false;
        }

        // 0 means any size will do.
        if (j.ExpectedMaxPlayers != 0 && room.MaxPlayers != j.ExpectedMaxPlayers)
        {
            return false;
        }

        foreach (var (key, expected) in j.ExpectedProperties)
        {
            // A property the room has but does not list in LobbyKeys counts as missing. An
            // expected null matches nothing, since ValueEquals refuses it.
            if (Array.IndexOf(room.LobbyKeys, key) < 0 || !room.Properties.TryGetValue(key, out var actual) || !ValueEquals(actual, expected))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Types must agree before values are compared: an int 5 does not match a float 5. Equals on
    /// arrays compares references, so two arrays of the same type and length are compared element
    /// by element instead: [1, 2] matches another [1, 2].
    /// </summary>
    private static bool ValueEquals(object actual, object? expected) => expected is not null && actual.GetType() == expected.GetType() &&
        (actual.Equals(expected) || (actual is Array a && expected is Array b && a.Length == b.Length && StructuralEquals(a, b)));

    /// <summary>
    /// The caller must have checked that the lengths are equal; with a shorter b, GetValue would
    /// throw.
    /// </summary>
    private static bool StructuralEquals(Array a, Array b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (!Equals(a.GetValue(i), b.GetValue(i)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Adds a session to a room; caller holds the room's lock (and the directory's).</summary>
    private void Enter(Session session, ServerRoom room, string nickName, Dictionary<string, object?> playerProperties, bool created)
    {
        if (session.Closed)
        {
            // The peer went away while its join was on the way; a created room would stay empty, so drop it.
            if (room.Members.Length == 0)
            {
                room.Removed = true;
                _rooms.Remove(room.Name);
                _roomOrder.Remove(room);
            }

            return;
        }

        // Each entry takes the next number, so a player who leaves and comes back is a new actor
        // with another range of view ids.
        session.Actor = room.NextActor++;
        session.NickName = nickName;
        session.Properties = new Dictionary<string, object>(StringComparer.Ordinal);
        // Leaving a room does not count this down, so it has to start again here or old spawns
        // would count against the new room.
        session.SpawnCount = 0;
        Merge(session.Properties, playerProperties);
        var others = room.Members;
        // A new array, never a change in place: stream relays walk Members without the lock, and
        // others still holds the earlier members for the notice below.
        room.Members = [.. others, session];
        if (others.Length == 0)
        {
            room.MasterActor = session.Actor;
        }

        session.Room = room;
        var players = Array.ConvertAll(room.Members, m => new PlayerState(m.Actor, m.NickName, Nullable(m.Properties)));
        // Sent under the room's lock, so a change made under that lock is either in this snapshot
        // or follows it as an event.
        Send(session, new JoinedEvent(created, room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, Nullable(room.Properties), room.LobbyKeys,
            session.Actor, room.MasterActor, room.Level, players, [.. room.Buffered]));
        // The newcomer was appended to Members, so its state is the last in players. It is encoded
        // once for all the others.
        var entered = Wire.Encode(new PlayerEnteredEvent(players[^1]));
        foreach (var m in others)
        {
            Send(m, entered.Span);
        }
    }

    /// <summary>Removes a session from its room, with its spawns and buffered calls; the master moves if it was the master.</summary>
    private void LeaveCurrentRoom(Session session, bool answer)
    {
        var room = session.Room;
        if (room is null)
        {
            return;
        }

        // The same order as in creating and joining; taking the room's lock first could deadlock
        // with a join.
        lock (_directoryLock)
        {
            lock (room.Lock)
            {
                var actor = session.Actor;
                room.Members = Array.FindAll(room.Members, m => m != session);
                session.Room = null;
                // Besides the player's spawns and the calls it sent, this drops calls others made
                // on views in its range, which go with it. Calls by others on scene views stay.
                room.Buffered.RemoveAll(e => e switch
                {
                    SpawnEvent s => s.Owner == actor,
                    CallEvent c => c.Sender == actor || RoomClient.OwnerActorOf(c.ViewId) == actor,
                    _ => false,
                });
                // The ids are collected first so that Spawns is not changed while it is walked. No
                // DespawnEvent is sent for them: PlayerLeftEvent is all the others get.
                foreach (var id in room.Spawns.Where(kv => kv.Value.Owner == actor).Select(kv => kv.Key).ToList())
                {
                    room.Spawns.Remove(id);
                }

                if (room.Members.Length == 0)
                {
                    room.Removed = true;
                    _rooms.Remove(room.Name);
                    _roomOrder.Remove(room);
                }
                else
                {
                    if (room.MasterActor == actor)
                    {
                        // Members are in order of entry, so the longest-present one takes over:
                        // when 1 leaves a room of 1, 2 and 4, the master is 2.
                        room.MasterActor = room.Members[0].Actor;
                    }

                    // Carries the master's number even if it did not change. The leaver is out of
                    // Members by now, so the broadcast does not reach it.
                    var left = Wire.Encode(new PlayerLeftEvent(actor, room.MasterActor));
                    Broadcast(room, left.Span);
                }

                if (answer)
                {
                    Send(session, new LeftEvent());
                }
            }
        }
    }

    private void SetPlayerProperties(Session session, SetPlayerPropertiesRequest p)
    {
        if (RoomOf(session, p.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            // The target may be the sender or another member of the room.
            var target = room.Find(p.ActorNumber);
            if (target is null)
            {
                Fail(session, p.Op, RoomErrorCode.UnknownPlayer, $"no player {p.ActorNumber} in the room");
                return;
            }

            if (!MergeWithin(session, p.Op, target.Properties, p.Properties))
            {
                return;
            }

            var changed = Wire.Encode(new PlayerPropertiesEvent(target.Actor, p.Properties));
            // Goes to the sender as well. The event holds only the changed keys, and replaces
            // names the table and those keys, so an older queued change of them can be dropped for
            // a peer that lags behind.
            Broadcast(room, changed.Span, replaces: new PropertyKeys(room, target.Actor, [.. p.Properties.Keys]));
        }
    }

    private void SetRoomProperties(Session session, SetRoomPropertiesRequest p)
    {
        if (RoomOf(session, p.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            if (!MergeWithin(session, p.Op, room.Properties, p.Properties))
            {
                return;
            }

            var changed = Wire.Encode(new RoomPropertiesEvent(p.Properties));
            // As for players, but RoomTable stands where the actor number would, which keeps room
            // changes apart from those of a player.
            Broadcast(room, changed.Span, replaces: new PropertyKeys(room, PropertyKeys.RoomTable, [.. p.Properties.Keys]));
        }
    }

    /// <summary>
    /// Sends the error itself, so callers only return on false. A count equal to the limit passes.
    /// </summary>
    private bool WithinLimit(Session session, OpCode op, int count)
    {
        if (count <= _settings.MaxProperties)
        {
            return true;
        }

        Fail(session, op, RoomErrorCode.LimitExceeded, $"more than {_settings.MaxProperties} properties");
        return false;
    }

    /// <summary>Merges unless the table would outgrow the limit; a refused change leaves the table as it was.</summary>
    private bool MergeWithin(Session session, OpCode op, Dictionary<string, object> table, Dictionary<string, object?> changes)
    {
        // Only keys new to the table count; overwriting is free, and removals in the same change
        // are not subtracted. At a limit of 64, a table of 63 refuses a change with two new keys
        // and one removal, as 63 + 2 is 65.
        var added = changes.Count(kv => kv.Value is not null && !table.ContainsKey(kv.Key));
        if (!WithinLimit(session, op, table.Count + added))
        {
            return false;
        }

        Merge(table, changes);
        return true;
    }

    /// <summary>
    /// A null value removes the key, and does nothing if it is absent, so a table never gets a null
    /// from here.
    /// </summary>
    private static void Merge(Dictionary<string, object> table, Dictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
    }

    /// <summary>
    /// Copies a table into the type the events take, whose values may be null; the room's or
    /// player's own table is not touched.
    /// </summary>
    private static Dictionary<string, object?> Nullable(Dictionary<string, object> table)
    {
        var d = new Dictionary<string, object?>(table.Count, StringComparer.Ordinal);
        foreach (var (k, v) in table)
        {
            d[k] = v;
        }

        return d;
    }
}
