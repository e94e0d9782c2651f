using MessagePack;

namespace Dohyo.Rooms.Protocol;

/// <summary>A decoded message; the op code byte precedes its MessagePack body on the wire.</summary>
internal interface IWireMessage
{
    OpCode Op { get; }

    void WriteBody(ref MessagePackWriter w);
}
