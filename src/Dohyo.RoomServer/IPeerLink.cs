namespace Dohyo.RoomServer;

/// <summary>How the room logic reaches one connected peer, whatever carries the bytes.</summary>
internal interface IPeerLink
{
    /// <summary>Where the peer is, for log lines.</summary>
    string Address { get; }

    /// <summary>
    /// Reliable data arrives once and in order with the peer's other reliable data; unreliable data is sequenced.
    /// What the transport cannot send yet waits in the peer's reliable backlog, where a property change that
    /// <paramref name="replaces"/> names may give way to a newer one of the same keys. False when the backlog is
    /// over its bound all the same: the peer does not keep up and is to be disconnected (sends to it are dropped).
    /// </summary>
    bool Send(ReadOnlySpan<byte> data, bool reliable, PropertyKeys replaces = default);

    /// <summary>Closes the connection, sending the peer the reason.</summary>
    void Disconnect(byte[] reason);

    /// <summary>The session is over: whatever the link still holds for the peer is let go.</summary>
    void Release();
}
