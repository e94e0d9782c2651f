using Dohyo.Rooms.Protocol;
using Dohyo.Rooms.Transport;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// A peer on a LiteNetLib socket: reliable ordered on one channel, sequenced on the other. LiteNetLib queues
/// reliable packets without limit behind its send window, so toward a peer whose connection is slower than its
/// room the server's memory would grow for as long as it stays. This link gives LiteNetLib only a short queue
/// beyond its window and keeps the rest in a backlog of its own, bounded in bytes, which its shard drains as the
/// window moves.
/// </summary>
internal sealed class UdpPeerLink(NetPeer peer, Shard shard, int maxBacklogBytes, ResendTimer resends) : IPeerLink
{
    /// <summary>Packets LiteNetLib may hold waiting for its window (which carries 64 more) before the backlog fills.</summary>
    internal const int TransportQueuePackets = 64;

    private readonly Lock _lock = new();
    private readonly ReliableBacklog _backlog = new();
    private bool _overflowed;
    private bool _released;
    private int _watched;

    public string Address => $"{peer.Address}:{peer.Port}";

    /// <summary>Times this peer's resends from the round trips its pongs measure.</summary>
    public ResendTimer Resends => resends;

    /// <summary>Bytes waiting in the backlog (not yet handed to LiteNetLib).</summary>
    public int BacklogBytes
    {
        get
        {
            lock (_lock)
            {
                return _backlog.Bytes;
            }
        }
    }

    public bool Send(ReadOnlySpan<byte> data, bool reliable, PropertyKeys replaces = default)
    {
        lock (_lock)
        {
            if (_released || _overflowed)
            {
                return !_overflowed;
            }

            if (!reliable)
            {
                // State packets never wait: each goes out at once and the next replaces it. A peer more than half its
                // bound behind gets none until it has caught up, so its connection carries what must arrive.
                if (_backlog.Bytes <= maxBacklogBytes / 2)
                {
                    peer.Send(data, RoomProtocol.SyncChannel, DeliveryMethod.Sequenced);
                }
            }
            else if (_backlog.Count == 0 && TransportHasRoom())
            {
                peer.Send(data, RoomProtocol.OperationChannel, DeliveryMethod.ReliableOrdered);
            }
            else
            {
                _backlog.Add(data, replaces);
                if (_backlog.Bytes > maxBacklogBytes)
                {
                    _backlog.DropReplaced();
                    if (_backlog.Bytes > maxBacklogBytes)
                    {
                        _overflowed = true;
                        _backlog.Clear();
                        return false;
                    }
                }

                if (Interlocked.Exchange(ref _watched, 1) == 0)
                {
                    shard.Watch(this);
                }
            }
        }

        if (shard.FlushImmediately)
        {
            // Wake the receiver's send thread now instead of leaving the packet to its next tick.
            shard.Wake();
        }

        return true;
    }

    /// <summary>Hands LiteNetLib what its queue has room for; true while the backlog still holds messages.</summary>
    public bool Drain()
    {
        lock (_lock)
        {
            while (!_released && _backlog.Peek() is { } next && TransportHasRoom())
            {
                peer.Send(next, RoomProtocol.OperationChannel, DeliveryMethod.ReliableOrdered);
                _backlog.RemoveFirst();
            }

            var more = !_released && _backlog.Count > 0;
            if (!more)
            {
                Volatile.Write(ref _watched, 0);
            }

            return more;
        }
    }

    public void Disconnect(byte[] reason) => peer.NetManager.DisconnectPeer(peer, reason);

    public void Release()
    {
        lock (_lock)
        {
            _released = true;
            _backlog.Clear();
        }
    }

    private bool TransportHasRoom() => peer.GetPacketsCountInReliableQueue(RoomProtocol.OperationChannel, true) < TransportQueuePackets;
}
