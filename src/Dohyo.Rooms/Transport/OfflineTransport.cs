/*
 * Answers room requests in process, without a socket. Connect only stores the listener; Send
 * decodes a request and raises the encoded reply through that listener before it returns. The room
 * name, null outside a room, decides which requests are honoured. Create, join and random join
 * meet in Enter, and replies leave through Reply. Connect has to come before Send, which otherwise
 * drops its data.
 */
using Dohyo.Rooms.Protocol;

namespace Dohyo.Rooms.Transport;

/// <summary>
/// The room service of offline mode: a one-member room answered inside each send. The local player is actor 1 and
/// the master client; every remote call, whatever its target, comes back to it.
/// </summary>
internal sealed class OfflineTransport(Func<double> clock) : IRoomTransport
{
    private const int LocalActor = 1;
    private ITransportEvents? _events;
    private string? _room;
    private string _nickName = string.Empty;
    private Dictionary<string, object?> _playerProperties = [];

    public bool IsSynchronous => true;

    public int RoundTripTime => 0;

    public void Connect(ITransportEvents events, ReadOnlyMemory<byte> handshake) => _events = events;

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        // Emptiness is tested before data[0] is read. Sync traffic stops here, so it reaches
        // neither the decoder nor the error reply of the default case.
        if (_events is null || data.IsEmpty || (OpCode)data[0] is OpCode.Sync or OpCode.SyncEvent)
        {
            return;
        }

        // The decoder gets an array of its own in place of the caller's span, with string and
        // array limits set to 65,536.
        var request = WireDecoder.Decode(data.ToArray(), WireLimits.Default with { MaxStringLength = 1 << 16, MaxArrayLength = 1 << 16 });
        switch (request)
        {
            case CreateRoomRequest c:
                Enter(true, c.Name, c.MaxPlayers, c.IsOpen, c.IsVisible, c.RoomProperties, c.LobbyKeys, c.NickName, c.PlayerProperties, request.Op);
                break;
            case JoinRoomRequest j:
                // Joining by name succeeds for any name when no room is held: the room comes into
                // being here, but is reported as not created.
                Enter(false, j.Name, 0, true, true, [], [], j.NickName, j.PlayerProperties, request.Op);
                break;
            case JoinRandomRequest j:
                // What the caller hoped to match becomes the room itself: expecting map = 3 gives
                // a room with map = 3 and "map" as its lobby key.
                Enter(true, "offline room", j.ExpectedMaxPlayers, true, true, j.ExpectedProperties, [.. j.ExpectedProperties.Keys], j.NickName,
                    j.PlayerProperties, request.Op);
                break;
            case LeaveRoomRequest when _room is not null:
                // Cleared before the reply, because the listener runs inside Reply and may at once
                // send a create or join, which must find no room.
                _room = null;
                Reply(new LeftEvent());
                break;
            case SetPlayerPropertiesRequest p when _room is not null && p.ActorNumber == LocalActor:
                Reply(new PlayerPropertiesEvent(LocalActor, p.Properties));
                break;
            // Reached only for actor numbers other than 1, since the case above takes the local
            // player; its order matters.
            case SetPlayerPropertiesRequest when _room is not null:
                Reply(new ErrorEvent(request.Op, RoomErrorCode.UnknownPlayer, "no such player in the room"));
                break;
            case SetRoomPropertiesRequest p when _room is not null:
                Reply(new RoomPropertiesEvent(p.Properties));
                break;
            case CallRequest c when _room is not null:
                Reply(new CallEvent(LocalActor, c.ViewId, c.Method, c.Arguments, clock()));
                break;
            case SpawnRequest or DespawnRequest or LoadLevelRequest or TimeRequest:
                // The local peer already did these itself, and there is nobody else to tell.
                break;
            default:
                Reply(new ErrorEvent(request.Op, _room is null ? RoomErrorCode.NotInRoom : RoomErrorCode.InvalidOperation, "not possible now"));
                break;
        }
    }

    public void Poll()
    {
    }

    public void Flush()
    {
    }

    public void Disconnect() => _room = null;

    public void Dispose() => _events = null;

    private void Enter(
        bool created,
        string name,
        int maxPlayers,
        bool isOpen,
        bool isVisible,
        Dictionary<string, object?> roomProperties,
        string[] lobbyKeys,
        string nickName,
        Dictionary<string, object?> playerProperties,
        OpCode op)
    {
        if (_room is not null)
        {
            Reply(new ErrorEvent(op, RoomErrorCode.AlreadyInRoom, "already in a room"));
            return;
        }

        // State is stored before the reply: a listener that sends another join from inside the
        // joined event gets AlreadyInRoom.
        _room = name;
        _nickName = nickName;
        _playerProperties = playerProperties;
        Reply(new JoinedEvent(created, name, maxPlayers, isOpen, isVisible, roomProperties, lobbyKeys, LocalActor, LocalActor, null,
            [new PlayerState(LocalActor, _nickName, _playerProperties)], []));
    }

    private void Reply(IWireMessage message) => _events?.OnTransportReceived(Wire.EncodeToArray(message));
}
