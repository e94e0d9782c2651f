/*
 * Defines the messages a client sends to ask the server for something, each pairing WriteBody with
 * a static Read that consumes the same fields in the same order. Wire.Encode adds the op code in
 * front and WireDecoder uses it to pick the Read. Strings, tables and arrays go through Wire,
 * which applies the WireLimits on reading, while plain numbers and flags are read directly and,
 * apart from the call target, are not range-checked here.
 */
using System.Numerics;
using MessagePack;

namespace Dohyo.Rooms.Protocol;

internal sealed record CreateRoomRequest(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    Dictionary<string, object?> RoomProperties,
    string[] LobbyKeys,
    string NickName,
    Dictionary<string, object?> PlayerProperties) : IWireMessage
{
    public OpCode Op => OpCode.CreateRoom;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(Name);
        w.Write(MaxPlayers);
        w.Write(IsOpen);
        w.Write(IsVisible);
        Wire.WriteProperties(ref w, RoomProperties);
        Wire.WriteStrings(ref w, LobbyKeys);
        w.Write(NickName);
        Wire.WriteProperties(ref w, PlayerProperties);
    }

    /// <summary>
    /// The positional reads run left to right. IsOpen and IsVisible are neighbouring booleans, so
    /// exchanging them on one side would decode without an error and swap their meaning.
    /// </summary>
    public static CreateRoomRequest Read(ref MessagePackReader r, WireLimits l) => new(
        Wire.ReadString(ref r, l), r.ReadInt32(), r.ReadBoolean(), r.ReadBoolean(), Wire.ReadProperties(ref r, l),
        Wire.ReadStrings(ref r, l), Wire.ReadString(ref r, l), Wire.ReadProperties(ref r, l));
}

internal sealed record JoinRoomRequest(string Name, string NickName, Dictionary<string, object?> PlayerProperties) : IWireMessage
{
    public OpCode Op => OpCode.JoinRoom;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(Name);
        w.Write(NickName);
        Wire.WriteProperties(ref w, PlayerProperties);
    }

    public static JoinRoomRequest Read(ref MessagePackReader r, WireLimits l) =>
        new(Wire.ReadString(ref r, l), Wire.ReadString(ref r, l), Wire.ReadProperties(ref r, l));
}

internal sealed record JoinRandomRequest(
    Dictionary<string, object?> ExpectedProperties,
    int ExpectedMaxPlayers,
    string NickName,
    Dictionary<string, object?> PlayerProperties) : IWireMessage
{
    public OpCode Op => OpCode.JoinRandom;

    public void WriteBody(ref MessagePackWriter w)
    {
        Wire.WriteProperties(ref w, ExpectedProperties);
        w.Write(ExpectedMaxPlayers);
        w.Write(NickName);
        Wire.WriteProperties(ref w, PlayerProperties);
    }

    /// <summary>
    /// ExpectedProperties comes first and PlayerProperties last; both are property tables, so only
    /// their position tells them apart.
    /// </summary>
    public static JoinRandomRequest Read(ref MessagePackReader r, WireLimits l) =>
        new(Wire.ReadProperties(ref r, l), r.ReadInt32(), Wire.ReadString(ref r, l), Wire.ReadProperties(ref r, l));
}

internal sealed record LeaveRoomRequest : IWireMessage
{
    public OpCode Op => OpCode.LeaveRoom;

    /// <summary>
    /// One nil forms the body, so the encoded message is the two bytes 04 C0. Read consumes the nil
    /// because WireDecoder rejects leftover bytes.
    /// </summary>
    public void WriteBody(ref MessagePackWriter w) => w.WriteNil();

    public static LeaveRoomRequest Read(ref MessagePackReader r)
    {
        r.ReadNil();
        return new LeaveRoomRequest();
    }
}

internal sealed record SetPlayerPropertiesRequest(int ActorNumber, Dictionary<string, object?> Properties) : IWireMessage
{
    public OpCode Op => OpCode.SetPlayerProperties;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ActorNumber);
        Wire.WriteProperties(ref w, Properties);
    }

    public static SetPlayerPropertiesRequest Read(ref MessagePackReader r, WireLimits l) =>
        new(r.ReadInt32(), Wire.ReadProperties(ref r, l));
}

internal sealed record SetRoomPropertiesRequest(Dictionary<string, object?> Properties) : IWireMessage
{
    public OpCode Op => OpCode.SetRoomProperties;

    public void WriteBody(ref MessagePackWriter w) => Wire.WriteProperties(ref w, Properties);

    public static SetRoomPropertiesRequest Read(ref MessagePackReader r, WireLimits l) => new(Wire.ReadProperties(ref r, l));
}

internal sealed record CallRequest(int ViewId, string Method, RpcTarget Target, object?[] Arguments) : IWireMessage
{
    public OpCode Op => OpCode.Call;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ViewId);
        w.Write(Method);
        w.Write((byte)Target);
        Wire.WriteArguments(ref w, Arguments);
    }

    public static CallRequest Read(ref MessagePackReader r, WireLimits l)
    {
        var viewId = r.ReadInt32();
        var method = Wire.ReadString(ref r, l);
        var target = r.ReadByte();
        // AllBufferedViaServer is taken as the highest target, so a value numbered above it is
        // refused until this bound is moved. The check is needed because casting a byte to an enum
        // does not fail on undefined values.
        if (target > (byte)RpcTarget.AllBufferedViaServer)
        {
            throw new InvalidMessageException("unknown call target");
        }

        // Arguments are last on the wire, so they are decoded only after the target has passed.
        return new CallRequest(viewId, method, (RpcTarget)target, Wire.ReadArguments(ref r, l));
    }
}

internal sealed record SpawnRequest(int ViewId, string Template, Vector3 Position, Quaternion Rotation, object?[] Data) : IWireMessage
{
    public OpCode Op => OpCode.Spawn;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ViewId);
        w.Write(Template);
        Wire.WriteVector(ref w, Position);
        Wire.WriteQuaternion(ref w, Rotation);
        Wire.WriteArguments(ref w, Data);
    }

    /// <summary>
    /// Reads the view id, template, three position floats, four rotation floats and the tagged
    /// data. SpawnEvent has the same layout behind an extra leading owner.
    /// </summary>
    public static SpawnRequest Read(ref MessagePackReader r, WireLimits l) => new(
        r.ReadInt32(), Wire.ReadString(ref r, l), Wire.ReadVector(ref r), Wire.ReadQuaternion(ref r), Wire.ReadArguments(ref r, l));
}

internal sealed record DespawnRequest(int ViewId) : IWireMessage
{
    public OpCode Op => OpCode.Despawn;

    /// <summary>
    /// View id 2003 is written in the compact 16-bit form, so the message is 09 CD 07 D3 in hex; a
    /// view id from 0 to 127 needs one byte instead of three.
    /// </summary>
    public void WriteBody(ref MessagePackWriter w) => w.Write(ViewId);

    public static DespawnRequest Read(ref MessagePackReader r) => new(r.ReadInt32());
}

internal sealed record LoadLevelRequest(string SceneName) : IWireMessage
{
    public OpCode Op => OpCode.LoadLevel;

    public void WriteBody(ref MessagePackWriter w) => w.Write(SceneName);

    public static LoadLevelRequest Read(ref MessagePackReader r, WireLimits l) => new(Wire.ReadString(ref r, l));
}

internal sealed record TimeRequest(double ClientTime) : IWireMessage
{
    public OpCode Op => OpCode.TimeRequest;

    /// <summary>
    /// The double takes nine bytes whatever its value, giving a ten-byte message with the op code.
    /// </summary>
    public void WriteBody(ref MessagePackWriter w) => w.Write(ClientTime);

    public static TimeRequest Read(ref MessagePackReader r) => new(r.ReadDouble());
}
