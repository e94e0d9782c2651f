namespace Dohyo.RoomServer;

/// <summary>How the room logic reaches one connected peer, whatever carries the bytes.</summary>
internal interface IPeerLink
{
    /// <summary>Where the peer is, for log lines.</summary>
    string Address { get; }

    /// <summary>Reliable data arrives once and in order with the peer's other reliable data; unreliable data is sequenced.</summary>
    void Send(ReadOnlySpan<byte> data, bool reliable);

    /// <summary>Closes the connection, sending the peer the reason.</summary>
    void Disconnect(byte[] reason);
}
