using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// One socket on the shared port with its own receive and update threads. Events run on the receive thread
/// (no polling step), and every relay wakes the update thread of the receiver's shard so sends leave at once.
/// </summary>
internal sealed class Shard : INetEventListener
{
    private readonly RoomServer _server;
    private readonly long _minFlushInterval;
    private readonly double _ticksPerPeer;
    private long _lastWake;

    public Shard(RoomServer server, RoomServerSettings settings)
    {
        _server = server;
        FlushImmediately = settings.FlushImmediately;
        _minFlushInterval = settings.MinFlushIntervalMicroseconds * Stopwatch.Frequency / 1_000_000;
        _ticksPerPeer = Stopwatch.Frequency * settings.FlushIntervalNanosecondsPerPeer * 1e-9;
        Manager = new NetManager(this)
        {
            IPv6Enabled = false,
            ReuseAddress = true,
            UnsyncedEvents = true,
            ChannelsCount = Rooms.Protocol.RoomProtocol.ChannelCount,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = settings.UpdateTimeMs,
            AutoRecycle = true,
            UseNativeSockets = settings.UseNativeSockets,
        };
    }

    public NetManager Manager { get; }

    /// <summary>Every send wakes the send thread (within the merge window) rather than waiting for its tick.</summary>
    public bool FlushImmediately { get; }

    /// <summary>
    /// Wakes the send thread unless it was woken a moment ago (then its next tick sends). The moment grows with the
    /// socket's peers (a setting), up to the window setting: a pass over few peers is cheap enough to run per packet.
    /// </summary>
    public void Wake()
    {
        var now = Stopwatch.GetTimestamp();
        var interval = Math.Min(_minFlushInterval, (long)(Manager.ConnectedPeersCount * _ticksPerPeer));
        if (now - Volatile.Read(ref _lastWake) >= interval)
        {
            Volatile.Write(ref _lastWake, now);
            Manager.TriggerUpdate();
        }
    }

    public void OnPeerConnected(NetPeer peer) => _server.OnPeerConnected(this, peer);

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => _server.OnPeerDisconnected(peer);

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        _server.OnReceive(peer, new ReadOnlyMemory<byte>(reader.RawData, reader.Position, reader.AvailableBytes));

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => _server.OnConnectionRequest(request);
}
