namespace Dohyo.Rooms.Transport;

/// <summary>What a transport reports back to its client.</summary>
public interface ITransportEvents
{
    void OnTransportConnected();

    /// <summary>One whole message; the memory is valid during the call only.</summary>
    void OnTransportReceived(ReadOnlyMemory<byte> data);

    void OnTransportDisconnected(DisconnectCause cause, string message);
}
