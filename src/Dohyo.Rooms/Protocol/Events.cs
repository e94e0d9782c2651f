/*
 * Defines the messages the server sends to clients, and the PlayerState fragment that two of them
 * embed. Wire.Encode puts the op code first and calls WriteBody; WireDecoder reads that byte and
 * calls the matching static Read. Fields are written bare, with no names or field count, so
 * WriteBody and Read have to agree on the order, and changing one alone breaks decoding. Read
 * throws InvalidMessageException for a breached limit and leaves reader exceptions for WireDecoder
 * to convert.
 */
using System.Numerics;
using MessagePack;

namespace Dohyo.Rooms.Protocol;

internal sealed record ErrorEvent(OpCode RequestOp, RoomErrorCode Code, string Message) : IWireMessage
{
    public OpCode Op => OpCode.Error;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write((byte)RequestOp);
        w.Write((int)Code);
        w.Write(Message);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so these reads consume the byte, the int and the
    /// string in the order WriteBody wrote them.
    /// </summary>
    public static ErrorEvent Read(ref MessagePackReader r, WireLimits l) =>
        new((OpCode)r.ReadByte(), (RoomErrorCode)r.ReadInt32(), Wire.ReadString(ref r, l));
}

/// <summary>
/// Has no op code of its own: JoinedEvent and PlayerEnteredEvent embed it. Record equality compares
/// Properties by reference, so two decodes of the same bytes are not equal.
/// </summary>
internal sealed record PlayerState(int ActorNumber, string NickName, Dictionary<string, object?> Properties)
{
    public void Write(ref MessagePackWriter w)
    {
        w.Write(ActorNumber);
        w.Write(NickName);
        Wire.WriteProperties(ref w, Properties);
    }

    public static PlayerState Read(ref MessagePackReader r, WireLimits l) =>
        new(r.ReadInt32(), Wire.ReadString(ref r, l), Wire.ReadProperties(ref r, l));
}

/// <summary>The whole room as a joining peer needs it, including spawns and buffered calls in their order.</summary>
internal sealed record JoinedEvent(
    bool Created,
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    Dictionary<string, object?> RoomProperties,
    string[] LobbyKeys,
    int LocalActor,
    int MasterActor,
    string? Level,
    PlayerState[] Players,
    IWireMessage[] Events) : IWireMessage
{
    public OpCode Op => OpCode.Joined;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(Created);
        w.Write(Name);
        w.Write(MaxPlayers);
        w.Write(IsOpen);
        w.Write(IsVisible);
        Wire.WriteProperties(ref w, RoomProperties);
        Wire.WriteStrings(ref w, LobbyKeys);
        w.Write(LocalActor);
        w.Write(MasterActor);
        w.Write(Level);
        w.WriteArrayHeader(Players.Length);
        foreach (var p in Players)
        {
            p.Write(ref w);
        }

        w.WriteArrayHeader(Events.Length);
        foreach (var e in Events)
        {
            // Each nested event gets its own op byte, because Read has to know which reader to
            // run. No length is stored, so a reader that stops early or late would shift
            // everything after it.
            w.Write((byte)e.Op);
            e.WriteBody(ref w);
        }
    }

    public static JoinedEvent Read(ref MessagePackReader r, WireLimits l)
    {
        var created = r.ReadBoolean();
        var name = Wire.ReadString(ref r, l);
        var maxPlayers = r.ReadInt32();
        var isOpen = r.ReadBoolean();
        var isVisible = r.ReadBoolean();
        var props = Wire.ReadProperties(ref r, l);
        var lobbyKeys = Wire.ReadStrings(ref r, l);
        var local = r.ReadInt32();
        var master = r.ReadInt32();
        // Wire.ReadString refuses nil, so an absent level is consumed here first. TryReadNil moves
        // the reader only when the next value is nil.
        var level = r.TryReadNil() ? null : Wire.ReadString(ref r, l);
        var n = r.ReadArrayHeader();
        // The count comes from the message, so it is checked before the array is allocated. A
        // count equal to the limit is accepted.
        if (n > l.MaxPlayers)
        {
            throw new InvalidMessageException("too many players");
        }

        var players = new PlayerState[n];
        for (var i = 0; i < n; i++)
        {
            players[i] = PlayerState.Read(ref r, l);
        }

        var m = r.ReadArrayHeader();
        if (m > l.MaxBufferedEvents)
        {
            throw new InvalidMessageException("too many buffered events");
        }

        var events = new IWireMessage[m];
        for (var i = 0; i < m; i++)
        {
            // The buffered list admits two kinds: 72 is read as a SpawnEvent and 71 as a
            // CallEvent, while 73, a despawn, is refused. Keeping both in one array preserves
            // their relative order.
            events[i] = (OpCode)r.ReadByte() switch
            {
                OpCode.SpawnEvent => SpawnEvent.Read(ref r, l),
                OpCode.CallEvent => CallEvent.Read(ref r, l),
                _ => throw new InvalidMessageException("unknown buffered event"),
            };
        }

        return new JoinedEvent(created, name, maxPlayers, isOpen, isVisible, props, lobbyKeys, local, master, level, players, events);
    }
}

internal sealed record PlayerEnteredEvent(PlayerState Player) : IWireMessage
{
    public OpCode Op => OpCode.PlayerEntered;

    public void WriteBody(ref MessagePackWriter w) => Player.Write(ref w);

    public static PlayerEnteredEvent Read(ref MessagePackReader r, WireLimits l) => new(PlayerState.Read(ref r, l));
}

internal sealed record PlayerLeftEvent(int ActorNumber, int MasterActor) : IWireMessage
{
    public OpCode Op => OpCode.PlayerLeft;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ActorNumber);
        w.Write(MasterActor);
    }

    /// <summary>
    /// Both fields are ints, so swapping them on one side would still decode, with the actor and
    /// the master exchanged.
    /// </summary>
    public static PlayerLeftEvent Read(ref MessagePackReader r) => new(r.ReadInt32(), r.ReadInt32());
}

internal sealed record LeftEvent : IWireMessage
{
    public OpCode Op => OpCode.Left;

    /// <summary>
    /// The nil gives the message a one-byte body, so the whole of it is 44 C0 in hex. Read has to
    /// consume that nil, or WireDecoder would report trailing bytes.
    /// </summary>
    public void WriteBody(ref MessagePackWriter w) => w.WriteNil();

    public static LeftEvent Read(ref MessagePackReader r)
    {
        r.ReadNil();
        return new LeftEvent();
    }
}

/// <summary>
/// Null values in Changed survive the round trip under their own tag, which lets a receiver tell a
/// removed key from one that did not change.
/// </summary>
internal sealed record PlayerPropertiesEvent(int ActorNumber, Dictionary<string, object?> Changed) : IWireMessage
{
    public OpCode Op => OpCode.PlayerProperties;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ActorNumber);
        Wire.WriteProperties(ref w, Changed);
    }

    public static PlayerPropertiesEvent Read(ref MessagePackReader r, WireLimits l) => new(r.ReadInt32(), Wire.ReadProperties(ref r, l));
}

internal sealed record RoomPropertiesEvent(Dictionary<string, object?> Changed) : IWireMessage
{
    public OpCode Op => OpCode.RoomProperties;

    public void WriteBody(ref MessagePackWriter w) => Wire.WriteProperties(ref w, Changed);

    public static RoomPropertiesEvent Read(ref MessagePackReader r, WireLimits l) => new(Wire.ReadProperties(ref r, l));
}

/// <summary>
/// Carries what CallRequest does except Target, plus the sender and a server time. It is also
/// nested in JoinedEvent, so a change to its body alters that message too.
/// </summary>
internal sealed record CallEvent(int Sender, int ViewId, string Method, object?[] Arguments, double ServerTime) : IWireMessage
{
    public OpCode Op => OpCode.CallEvent;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(Sender);
        w.Write(ViewId);
        w.Write(Method);
        Wire.WriteArguments(ref w, Arguments);
        w.Write(ServerTime);
    }

    public static CallEvent Read(ref MessagePackReader r, WireLimits l) =>
        new(r.ReadInt32(), r.ReadInt32(), Wire.ReadString(ref r, l), Wire.ReadArguments(ref r, l), r.ReadDouble());
}

internal sealed record SpawnEvent(int Owner, int ViewId, string Template, Vector3 Position, Quaternion Rotation, object?[] Data) : IWireMessage
{
    public OpCode Op => OpCode.SpawnEvent;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(Owner);
        w.Write(ViewId);
        w.Write(Template);
        Wire.WriteVector(ref w, Position);
        Wire.WriteQuaternion(ref w, Rotation);
        Wire.WriteArguments(ref w, Data);
    }

    /// <summary>
    /// Position and rotation are seven bare floats without a header, 35 bytes in all, between the
    /// template and the tagged data.
    /// </summary>
    public static SpawnEvent Read(ref MessagePackReader r, WireLimits l) => new(
        r.ReadInt32(), r.ReadInt32(), Wire.ReadString(ref r, l), Wire.ReadVector(ref r), Wire.ReadQuaternion(ref r),
        Wire.ReadArguments(ref r, l));
}

internal sealed record DespawnEvent(int ViewId) : IWireMessage
{
    public OpCode Op => OpCode.DespawnEvent;

    public void WriteBody(ref MessagePackWriter w) => w.Write(ViewId);

    public static DespawnEvent Read(ref MessagePackReader r) => new(r.ReadInt32());
}

internal sealed record LoadLevelEvent(string SceneName) : IWireMessage
{
    public OpCode Op => OpCode.LoadLevelEvent;

    public void WriteBody(ref MessagePackWriter w) => w.Write(SceneName);

    public static LoadLevelEvent Read(ref MessagePackReader r, WireLimits l) => new(Wire.ReadString(ref r, l));
}

/// <summary>
/// Each double takes nine bytes, so the message is 19 bytes with its op code.
/// </summary>
internal sealed record TimeResponse(double ClientTime, double ServerTime) : IWireMessage
{
    public OpCode Op => OpCode.TimeResponse;

    public void WriteBody(ref MessagePackWriter w)
    {
        w.Write(ClientTime);
        w.Write(ServerTime);
    }

    public static TimeResponse Read(ref MessagePackReader r) => new(r.ReadDouble(), r.ReadDouble());
}
