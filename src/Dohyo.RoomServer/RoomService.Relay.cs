/*
 * Carries out what a member does towards the rest of its room: calls, spawns, despawns, scene
 * loads and sync streams. RoomOf has already answered the sender when it returns null, so a
 * handler then just returns. Apart from streams, the handlers check, change the room's state and
 * broadcast under one hold of the room's lock, so members get these events in the order the state
 * changed. A failed check answers the sender alone and leaves the room as it was.
 */
using System.Buffers.Binary;
using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;

namespace Dohyo.RoomServer;

internal sealed partial class RoomService
{
    /// <summary>The session's room; null, answered with "not in a room", when it is in none.</summary>
    private ServerRoom? RoomOf(Session session, OpCode op)
    {
        var room = session.Room;
        if (room is null)
        {
            Fail(session, op, RoomErrorCode.NotInRoom, "not in a room");
        }

        return room;
    }

    private void Call(Session session, CallRequest c)
    {
        if (RoomOf(session, c.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            // Ids from 1 to ViewIdsPerActor - 1 pass without a look into Spawns; from
            // ViewIdsPerActor on, the view must be spawned at this moment.
            if (c.ViewId <= 0 || (c.ViewId >= RoomProtocol.ViewIdsPerActor && !room.Spawns.ContainsKey(c.ViewId)))
            {
                Fail(session, c.Op, RoomErrorCode.UnknownView, $"no view {c.ViewId} in the room");
                return;
            }

            var call = new CallEvent(session.Actor, c.ViewId, c.Method, c.Arguments, ServerTime);
            if (c.Target == RpcTarget.AllBufferedViaServer)
            {
                if (room.Buffered.Count >= _settings.MaxBufferedEventsPerRoom)
                {
                    Fail(session, c.Op, RoomErrorCode.LimitExceeded, "the room's call buffer is full");
                    return;
                }

                // Joiners get this list in order with JoinedEvent, so a call comes after the spawn
                // of its view.
                room.Buffered.Add(call);
            }

            // A call to All has already run on the sender, so the server relays it like Others.
            var toSender = c.Target is RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer;
            Broadcast(room, Wire.Encode(call).Span, toSender ? null : session);
        }
    }

    private void Spawn(Session session, SpawnRequest s)
    {
        if (RoomOf(session, s.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            // The id must lie in the sender's own range, and a multiple of ViewIdsPerActor is
            // refused even there.
            if (RoomClient.OwnerActorOf(s.ViewId) != session.Actor || s.ViewId % RoomProtocol.ViewIdsPerActor == 0)
            {
                Fail(session, s.Op, RoomErrorCode.NotOwner, $"view {s.ViewId} is not in this player's range");
                return;
            }

            if (room.Spawns.ContainsKey(s.ViewId))
            {
                Fail(session, s.Op, RoomErrorCode.InvalidOperation, $"view {s.ViewId} exists already");
                return;
            }

            // Buffered holds calls as well as spawns, so a room full of buffered calls refuses a
            // spawn even from a player who has none.
            if (session.SpawnCount >= _settings.MaxSpawnsPerPlayer || room.Buffered.Count >= _settings.MaxBufferedEventsPerRoom)
            {
                Fail(session, s.Op, RoomErrorCode.LimitExceeded, "too many spawned objects");
                return;
            }

            var spawn = new SpawnEvent(session.Actor, s.ViewId, s.Template, s.Position, s.Rotation, s.Data);
            // SpawnCount, Spawns and Buffered must change together: Despawn undoes all three, and
            // joiners learn of the object from Buffered.
            session.SpawnCount++;
            room.Spawns.Add(s.ViewId, spawn);
            room.Buffered.Add(spawn);
            var data = Wire.Encode(spawn);
            Broadcast(room, data.Span, except: session);
        }
    }

    private void Despawn(Session session, DespawnRequest d)
    {
        if (RoomOf(session, d.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            if (!room.Spawns.TryGetValue(d.ViewId, out var spawn))
            {
                Fail(session, d.Op, RoomErrorCode.UnknownView, $"no view {d.ViewId} in the room");
                return;
            }

            if (spawn.Owner != session.Actor)
            {
                Fail(session, d.Op, RoomErrorCode.NotOwner, $"view {d.ViewId} belongs to player {spawn.Owner}");
                return;
            }

            room.Spawns.Remove(d.ViewId);
            session.SpawnCount--;
            // Buffered calls on the view go with its spawn, whoever sent them; otherwise a joiner
            // would get calls for a view it was never told of.
            room.Buffered.RemoveAll(e => e is SpawnEvent s ? s.ViewId == d.ViewId : e is CallEvent c && c.ViewId == d.ViewId);
            var data = Wire.Encode(new DespawnEvent(d.ViewId));
            Broadcast(room, data.Span, except: session);
        }
    }

    private void LoadLevel(Session session, LoadLevelRequest l)
    {
        if (RoomOf(session, l.Op) is not { } room)
        {
            return;
        }

        lock (room.Lock)
        {
            if (room.MasterActor != session.Actor)
            {
                Fail(session, l.Op, RoomErrorCode.NotMasterClient, "only the master client loads a scene for the room");
                return;
            }

            room.Level = l.SceneName;
            var data = Wire.Encode(new LoadLevelEvent(l.SceneName));
            Broadcast(room, data.Span, except: session);
        }
    }

    /// <summary>
    /// The hot path: a stream packet goes to the other members as it is, without decoding or the room lock.
    /// Only the view's owner may stream it (the master client for scene views).
    /// </summary>
    private void RelayStream(Session session, OpCode op, ReadOnlySpan<byte> data)
    {
        // Checked before the view id is read from the header; Receive turns the exception into a
        // disconnect.
        if (data.Length < RoomProtocol.SyncHeaderSize)
        {
            throw new InvalidMessageException("truncated stream packet");
        }

        if (RoomOf(session, op) is not { } room)
        {
            return;
        }

        // Byte 0 is the opcode and the next four are the view id, low byte first: 05 00 00 00 is
        // view 5.
        var viewId = BinaryPrimitives.ReadInt32LittleEndian(data[1..]);
        var owner = RoomClient.OwnerActorOf(viewId);
        if (viewId <= 0 || (owner == RoomClient.SceneOwner ? room.MasterActor != session.Actor : owner != session.Actor))
        {
            Fail(session, op, RoomErrorCode.NotOwner, $"view {viewId} is not this player's to stream");
            return;
        }

        var reliable = op == OpCode.SyncEvent;
        // Works without the lock because joins and leaves put a new array in Members and do not
        // alter the old one, so the loop runs over one fixed set.
        Broadcast(room, data, session, reliable);
    }
}
