using Dohyo.Rooms.Protocol;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>A peer on a LiteNetLib socket: reliable ordered on one channel, sequenced on the other.</summary>
internal sealed class UdpPeerLink(NetPeer peer, Shard shard) : IPeerLink
{
    public string Address => $"{peer.Address}:{peer.Port}";

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (reliable)
        {
            peer.Send(data, RoomProtocol.OperationChannel, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            peer.Send(data, RoomProtocol.SyncChannel, DeliveryMethod.Sequenced);
        }

        if (shard.FlushImmediately)
        {
            // Wake the receiver's send thread now instead of leaving the packet to its next tick.
            shard.Wake();
        }
    }

    public void Disconnect(byte[] reason) => peer.NetManager.DisconnectPeer(peer, reason);
}
