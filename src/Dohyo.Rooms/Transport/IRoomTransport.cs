namespace Dohyo.Rooms.Transport;

/// <summary>
/// How a <see cref="RoomClient"/> reaches a server: UDP, the offline loop, or whatever a test puts in between.
/// Reliable data is delivered in order and never lost; unreliable data is sequenced (late packets are dropped).
/// </summary>
public interface IRoomTransport : IDisposable
{
    /// <summary>True when sends are answered inside the call (offline mode): events then fire during Send.</summary>
    bool IsSynchronous { get; }

    /// <summary>Round-trip time in milliseconds as the transport measures it, 0 if unknown.</summary>
    int RoundTripTime { get; }

    /// <summary>
    /// The service's clock in seconds when the transport can read it directly (a service in this process); null
    /// when service time has to be estimated from round trips.
    /// </summary>
    double? ServiceClock => null;

    /// <summary>
    /// Seconds since the message being raised now reached this machine, read inside
    /// <see cref="ITransportEvents.OnTransportReceived"/>; 0 for transports that raise a message as it arrives.
    /// </summary>
    double DeliveredMessageAge => 0;

    /// <summary>Starts connecting; the handshake travels with the connect request.</summary>
    void Connect(ITransportEvents events, ReadOnlyMemory<byte> handshake);

    void Send(ReadOnlySpan<byte> data, bool reliable);

    /// <summary>Raises every pending event on the calling thread.</summary>
    void Poll();

    /// <summary>Sends what was queued now rather than on the transport's own tick.</summary>
    void Flush();

    void Disconnect();
}
