/*
 * Turns received bytes into a typed message: the first byte selects the Read of a request or
 * event, and the rest is its MessagePack body. The Read methods apply the limits as they go, and
 * Decode folds reader failures into InvalidMessageException, so callers have one exception type to
 * handle for malformed input. Requests and events are decoded alike; whether the sender may send
 * that kind is not checked here.
 */
using MessagePack;

namespace Dohyo.Rooms.Protocol;

/// <summary>Decodes a whole message; anything malformed, trailing or unknown becomes <see cref="InvalidMessageException"/>.</summary>
internal static class WireDecoder
{
    public static IWireMessage Decode(ReadOnlyMemory<byte> data, WireLimits limits)
    {
        if (data.Length < 1)
        {
            throw new InvalidMessageException("empty message");
        }

        var op = (OpCode)data.Span[0];
        var r = new MessagePackReader(data[1..]);
        IWireMessage message;
        try
        {
            // The reader is a struct passed by ref, so the position each Read reaches is visible
            // to the End test below. Sync and SyncEvent have no arm and are refused as unknown.
            message = op switch
            {
                OpCode.CreateRoom => CreateRoomRequest.Read(ref r, limits),
                OpCode.JoinRoom => JoinRoomRequest.Read(ref r, limits),
                OpCode.JoinRandom => JoinRandomRequest.Read(ref r, limits),
                OpCode.LeaveRoom => LeaveRoomRequest.Read(ref r),
                OpCode.SetPlayerProperties => SetPlayerPropertiesRequest.Read(ref r, limits),
                OpCode.SetRoomProperties => SetRoomPropertiesRequest.Read(ref r, limits),
                OpCode.Call => CallRequest.Read(ref r, limits),
                OpCode.Spawn => SpawnRequest.Read(ref r, limits),
                OpCode.Despawn => DespawnRequest.Read(ref r),
                OpCode.LoadLevel => LoadLevelRequest.Read(ref r, limits),
                OpCode.TimeRequest => TimeRequest.Read(ref r),
                OpCode.Error => ErrorEvent.Read(ref r, limits),
                OpCode.Joined => JoinedEvent.Read(ref r, limits),
                OpCode.PlayerEntered => PlayerEnteredEvent.Read(ref r, limits),
                OpCode.PlayerLeft => PlayerLeftEvent.Read(ref r),
                OpCode.Left => LeftEvent.Read(ref r),
                OpCode.PlayerProperties => PlayerPropertiesEvent.Read(ref r, limits),
                OpCode.RoomProperties => RoomPropertiesEvent.Read(ref r, limits),
                OpCode.CallEvent => CallEvent.Read(ref r, limits),
                OpCode.SpawnEvent => SpawnEvent.Read(ref r, limits),
                OpCode.DespawnEvent => DespawnEvent.Read(ref r),
                OpCode.LoadLevelEvent => LoadLevelEvent.Read(ref r, limits),
                OpCode.TimeResponse => TimeResponse.Read(ref r),
                _ => throw new InvalidMessageException($"unknown op code {(byte)op}"),
            };
        }
        catch (InvalidMessageException)
        {
            // Passes the specific message, such as a breached limit, on unchanged.
            throw;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException
                                      or InvalidOperationException or ArgumentException)
        {
            // A lone 09 byte lands here: Despawn finds no view id and the reader throws
            // EndOfStreamException, which is kept as the inner exception.
            throw new InvalidMessageException($"malformed {op} message", e);
        }

        // The bytes 04 C0 00 fail here, because LeaveRoom consumes the nil and one byte is left.
        if (!r.End)
        {
            throw new InvalidMessageException($"trailing bytes after {op} message");
        }

        return message;
    }
}
