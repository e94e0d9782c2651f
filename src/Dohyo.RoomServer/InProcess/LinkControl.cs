namespace Dohyo.RoomServer.InProcess;

/// <summary>What a reliable datagram of an in-process link carries: the handshake and farewell travel with the data, in order.</summary>
internal enum LinkControl : byte
{
    Data,
    Connect,
    Accept,
    Reject,
    Disconnect,
}
