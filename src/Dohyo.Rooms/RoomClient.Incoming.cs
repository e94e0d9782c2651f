/*
 * Turns what the transport delivers into client state and listener callbacks. OnReceived passes
 * sync packets straight to the listeners and decodes the rest for Handle, which picks the work by
 * message type. The handlers share State, CurrentRoom, LocalPlayer and _spawns, and mostly update
 * them before raising a callback, so that listeners see the new state. Listeners run inside the
 * handlers and may change the room, so longer handlers check that it is still the one they began
 * with.
 */
using System.Buffers.Binary;
using Dohyo.Rooms.Protocol;

namespace Dohyo.Rooms;

public partial class RoomClient
{
    /// <summary>
    /// Wider than WireLimits.Default in every bound: strings and arrays may reach 65,536 instead of
    /// 256, players 1,024 instead of 64. OnReceived drops a message that the decoder rejects.
    /// </summary>
    private static readonly WireLimits _incomingLimits = new()
    {
        MaxStringLength = 1 << 16,
        MaxArrayLength = 1 << 16,
        MaxProperties = 1 << 12,
        MaxArguments = 1 << 10,
        MaxBufferedEvents = 1 << 16,
        MaxPlayers = 1 << 10,
    };

    private void OnConnected()
    {
        // Service sends its periodic time requests only while this is set. State stays Connecting
        // until the first reply reaches OnTimeResponse.
        _clock.Connected = true;
        SendTimeRequest(LocalSeconds());
        _transport?.Flush();
    }

    private void OnDisconnectedByTransport(DisconnectCause cause, string message)
    {
        if (_offline)
        {
            return;
        }

        // A disconnect the game asked for is reported as its own, whatever cause the transport
        // gives, and so doesn't raise the authentication callback below.
        if (_disconnectRequested)
        {
            cause = DisconnectCause.DisconnectByClientLogic;
        }

        // Resetting first leaves State at Disconnected, which Connect requires, so a listener can
        // reconnect from inside OnDisconnected.
        ResetConnection();
        if (cause == DisconnectCause.CustomAuthenticationFailed)
        {
            Raise(l => l.OnCustomAuthenticationFailed(message));
        }

        Raise(l => l.OnDisconnected(cause));
    }

    private void OnReceived(ReadOnlyMemory<byte> data)
    {
        if (data.IsEmpty)
        {
            return;
        }

        var op = (OpCode)data.Span[0];
        // Sync packets bypass the decoder: byte 0 is the op, bytes 1 to 4 the little-endian view
        // id, byte 5 the stream, and the payload starts at SyncHeaderSize. The payload is a slice
        // of the received data, so a listener must copy what it keeps.
        if (op is OpCode.Sync or OpCode.SyncEvent)
        {
            if (data.Length < RoomProtocol.SyncHeaderSize)
            {
                return;
            }

            var span = data.Span;
            var viewId = BinaryPrimitives.ReadInt32LittleEndian(span[1..]);
            var stream = span[5];
            var payload = span[RoomProtocol.SyncHeaderSize..];
            foreach (var l in _listeners)
            {
                if (op == OpCode.Sync)
                {
                    l.OnSync(viewId, stream, payload);
                }
                else
                {
                    l.OnSyncEvent(viewId, stream, payload);
                }
            }

            return;
        }

        IWireMessage message;
        try
        {
            message = WireDecoder.Decode(data, _incomingLimits);
        }
        catch (InvalidMessageException)
        {
            // A server of another version; nothing this peer can act on.
            return;
        }

        Handle(message);
    }

    private void Handle(IWireMessage message)
    {
        switch (message)
        {
            case TimeResponse t:
                OnTimeResponse(t);
                break;
            case JoinedEvent j:
                OnJoined(j);
                break;
            case ErrorEvent e:
                OnError(e);
                break;
            case PlayerEnteredEvent p:
                OnPlayerEntered(p);
                break;
            case PlayerLeftEvent p:
                OnPlayerLeft(p);
                break;
            case LeftEvent:
                OnLeft();
                break;
            case PlayerPropertiesEvent p:
                OnPlayerProperties(p);
                break;
            case RoomPropertiesEvent p:
                if (CurrentRoom is not null)
                {
                    CurrentRoom.MergeProperties(p.Changed);
                    Raise(l => l.OnRoomPropertiesUpdate(p.Changed));
                }

                break;
            case CallEvent c:
                // InRoom is already false while Leaving, so calls and spawns are dropped then,
                // whereas property changes and despawns still apply until the room is gone.
                if (InRoom)
                {
                    RaiseCall(c);
                }

                break;
            case SpawnEvent s:
                if (InRoom)
                {
                    AddSpawn(s);
                }

                break;
            case DespawnEvent d:
                // Despawn and OnPlayerLeft may have removed the view already; raising only on a
                // successful Remove avoids a second OnDespawned.
                if (_spawns.Remove(d.ViewId, out var gone))
                {
                    Raise(l => l.OnDespawned(gone));
                }

                break;
            case LoadLevelEvent level:
                RoomLevel = level.SceneName;
                if (AutomaticallySyncScene)
                {
                    Raise(l => l.OnLevelLoadRequested(level.SceneName));
                }

                break;
        }
    }

    private void OnTimeResponse(TimeResponse t)
    {
        // the reply may have waited for this frame's poll; its round trip ended when it arrived, and cannot have
        // ended before it began
        _clock.AddSample(t.ClientTime, t.ServerTime, Math.Max(t.ClientTime, LocalSeconds() - (_transport?.DeliveredMessageAge ?? 0)));
        if (State == ClientState.Connecting)
        {
            State = ClientState.ConnectedToMaster;
            Raise(l => l.OnConnectedToMaster());
        }
    }

    private void OnJoined(JoinedEvent j)
    {
        var room = new Room(j.Name, j.MaxPlayers, j.IsOpen, j.IsVisible, j.LobbyKeys) { MasterClientId = j.MasterActor };
        room.MergeProperties(j.RoomProperties);
        var local = LocalPlayer;
        foreach (var p in j.Players)
        {
            Player player;
            // Reusing the LocalPlayer object keeps references taken before the join pointing at
            // the player in the room.
            if (p.ActorNumber == j.LocalActor && local is not null)
            {
                player = local;
                player.ActorNumber = p.ActorNumber;
                player.NickName = p.NickName;
                player.MergeProperties(p.Properties);
            }
            else
            {
                player = CreatePlayer(p.NickName, p.ActorNumber, p.ActorNumber == j.LocalActor, p.Properties);
            }

            room.AddPlayer(player);
        }

        LocalPlayer = room.GetPlayer(j.LocalActor);
        CurrentRoom = room;
        RoomLevel = j.Level;
        // Views of an earlier room must not block ids in this one. With the serial back at 0, the
        // first id AllocateViewId tries for actor 3 is 3001.
        _spawns.Clear();
        _viewSerial = 0;
        State = ClientState.Joined;
        if (j.Created)
        {
            Raise(l => l.OnCreatedRoom());
        }

        Raise(l => l.OnJoinedRoom());
        if (j.Level is not null && AutomaticallySyncScene && !IsMasterClient)
        {
            Raise(l => l.OnLevelLoadRequested(j.Level));
        }

        foreach (var e in j.Events)
        {
            // A callback may have ended this room; the rest of its events must not reach another
            // one.
            if (CurrentRoom != room)
            {
                break;
            }

            if (e is SpawnEvent s)
            {
                AddSpawn(s);
            }
            else if (e is CallEvent c)
            {
                RaiseCall(c);
            }
        }
    }

    private void OnError(ErrorEvent e)
    {
        switch (e.RequestOp)
        {
            case OpCode.CreateRoom when State == ClientState.Joining:
                State = ClientState.ConnectedToMaster;
                Raise(l => l.OnCreateRoomFailed(e.Code, e.Message));
                break;
            case OpCode.JoinRoom when State == ClientState.Joining:
                State = ClientState.ConnectedToMaster;
                Raise(l => l.OnJoinRoomFailed(e.Code, e.Message));
                break;
            case OpCode.JoinRandom when State == ClientState.Joining:
                State = ClientState.ConnectedToMaster;
                Raise(l => l.OnJoinRandomFailed(e.Code, e.Message));
                break;
            default:
                // A refused leave puts the client back in the room it still holds.
                if (e.RequestOp == OpCode.LeaveRoom && State == ClientState.Leaving)
                {
                    State = CurrentRoom is null ? ClientState.ConnectedToMaster : ClientState.Joined;
                }

                Raise(l => l.OnOperationFailed(e.Code, e.Message));
                break;
        }
    }

    private void OnPlayerEntered(PlayerEnteredEvent e)
    {
        if (CurrentRoom is null)
        {
            return;
        }

        // AddPlayer throws on a duplicate actor number, so an older entry is replaced first,
        // without an OnPlayerLeftRoom.
        var existing = CurrentRoom.GetPlayer(e.Player.ActorNumber);
        if (existing is not null)
        {
            CurrentRoom.RemovePlayer(existing);
        }

        var player = CreatePlayer(e.Player.NickName, e.Player.ActorNumber, false, e.Player.Properties);
        CurrentRoom.AddPlayer(player);
        Raise(l => l.OnPlayerEnteredRoom(player));
    }

    private void OnPlayerLeft(PlayerLeftEvent e)
    {
        var room = CurrentRoom;
        var player = room?.GetPlayer(e.ActorNumber);
        if (room is null || player is null)
        {
            return;
        }

        // The loop removes from _spawns, so it walks a copy, in view id order. It runs before
        // RemovePlayer so that GetViewOwner can still find the leaver during OnDespawned.
        var owned = _spawns.Values.Where(s => s.OwnerActor == e.ActorNumber).OrderBy(s => s.ViewId).ToList();
        foreach (var s in owned)
        {
            _spawns.Remove(s.ViewId);
            Raise(l => l.OnDespawned(s));
        }

        room.RemovePlayer(player);
        Raise(l => l.OnPlayerLeftRoom(player));
        // Skipped if a callback above changed the room. The new master's number is stored even
        // when no such player is listed, but the callback needs the player.
        if (CurrentRoom == room && e.MasterActor != room.MasterClientId)
        {
            room.MasterClientId = e.MasterActor;
            var master = room.GetPlayer(e.MasterActor);
            if (master is not null)
            {
                Raise(l => l.OnMasterClientSwitched(master));
            }
        }
    }

    private void OnLeft()
    {
        if (CurrentRoom is null)
        {
            return;
        }

        var local = LocalPlayer;
        // RemovePlayer changes the list being walked, hence the copy. It also clears Room on each
        // player object the game may still hold.
        foreach (var p in CurrentRoom.Players.ToList())
        {
            CurrentRoom.RemovePlayer(p);
        }

        CurrentRoom = null;
        RoomLevel = null;
        _spawns.Clear();
        if (local is not null)
        {
            // The local player outlives the room, as its properties go with the next join; actor
            // number 0 is also what Connect gives it.
            LocalPlayer = local;
            local.ActorNumber = 0;
        }

        State = ClientState.ConnectedToMaster;
        Raise(l => l.OnLeftRoom());
    }

    private void OnPlayerProperties(PlayerPropertiesEvent e)
    {
        var player = CurrentRoom?.GetPlayer(e.ActorNumber);
        if (player is null)
        {
            return;
        }

        player.MergeProperties(e.Changed);
        // Listeners get the change set, where null marks a removed key, not the merged result.
        Raise(l => l.OnPlayerPropertiesUpdate(player, e.Changed));
    }

    private void AddSpawn(SpawnEvent s)
    {
        // Spawn stores and announces its own views at once, so an event for a known id must not
        // announce it again.
        if (_spawns.ContainsKey(s.ViewId))
        {
            return;
        }

        var spawn = new SpawnInfo(s.ViewId, s.Template, s.Position, s.Rotation, s.Owner, s.Data);
        _spawns[s.ViewId] = spawn;
        Raise(l => l.OnSpawned(spawn));
    }

    private void RaiseCall(CallEvent c)
    {
        // Sender is null when that actor is not in the room, while SenderActor keeps the number.
        // SendRemoteCall also comes through here to run an RpcTarget.All call locally.
        var call = new RemoteCall(c.ViewId, c.Method, c.Arguments, CurrentRoom?.GetPlayer(c.Sender), c.Sender, c.ServerTime);
        Raise(l => l.OnRemoteCall(call));
    }
}
