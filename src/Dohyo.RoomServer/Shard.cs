using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// One socket on the shared port with its own receive and update threads. Events run on the receive thread
/// (no polling step), and every relay wakes the update thread of the receiver's shard so sends leave at once.
/// A timer hands the reliable backlogs of peers that are behind to LiteNetLib as its send windows move.
/// </summary>
internal sealed class Shard : INetEventListener, IDisposable
{
    /// <summary>How often backlogs are drained, in milliseconds: a send window's worth leaves per round trip at best.</summary>
    private const int DrainIntervalMs = 2;

    private readonly RoomServer _server;
    private readonly long _minFlushInterval;
    private readonly double _ticksPerPeer;
    private readonly ConcurrentQueue<UdpPeerLink> _behind = new();
    private readonly Timer _drain;
    private long _lastWake;
    private int _draining;

    public Shard(RoomServer server, RoomServerSettings settings)
    {
        _server = server;
        FlushImmediately = settings.FlushImmediately;
        _minFlushInterval = settings.MinFlushIntervalMicroseconds * Stopwatch.Frequency / 1_000_000;
        _ticksPerPeer = Stopwatch.Frequency * settings.FlushIntervalNanosecondsPerPeer * 1e-9;
        MaxBacklogBytes = settings.MaxReliableBacklogBytes;
        ResendDelayMs = settings.ResendDelayMs;
        ResendRoundTrips = settings.ResendRoundTrips;
        LiteNetLogRouter.Install();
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
            PingInterval = settings.PingIntervalMs,
        };
        _drain = new Timer(_ => DrainBacklogs(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public NetManager Manager { get; }

    public int MaxBacklogBytes { get; }

    public int ResendDelayMs { get; }

    public double ResendRoundTrips { get; }

    /// <summary>A link whose backlog holds messages: drained from now on until it is empty.</summary>
    public void Watch(UdpPeerLink link)
    {
        _behind.Enqueue(link);
        if (Interlocked.Exchange(ref _draining, 1) == 0)
        {
            Arm();
        }
    }

    public void ReportBadInput(string source, string what) => _server.ReportBadInput(source, what);

    public void Dispose() => _drain.Dispose();

    private void Arm()
    {
        try
        {
            _drain.Change(DrainIntervalMs, Timeout.Infinite);
        }
        catch (ObjectDisposedException)
        {
            // the server has stopped; nothing is left to drain
        }
    }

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

    /// <summary>One pass over the links that are behind; the timer runs again only while some are (an idle server sleeps).</summary>
    private void DrainBacklogs()
    {
        var drained = false;
        for (var n = _behind.Count; n > 0 && _behind.TryDequeue(out var link); n--)
        {
            drained = true;
            if (link.Drain())
            {
                _behind.Enqueue(link);
            }
        }

        if (drained)
        {
            Manager.TriggerUpdate();
        }

        if (!_behind.IsEmpty)
        {
            Arm();
            return;
        }

        // a link watched between the look above and this line finds the flag set and leaves it to this pass
        Volatile.Write(ref _draining, 0);
        if (!_behind.IsEmpty && Interlocked.Exchange(ref _draining, 1) == 0)
        {
            Arm();
        }
    }

    public void OnPeerConnected(NetPeer peer)
    {
        LiteNetLogRouter.Claim(this);
        _server.OnPeerConnected(this, peer);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => _server.OnPeerDisconnected(peer);

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        LiteNetLogRouter.Claim(this);
        _server.OnReceive(peer, new ReadOnlyMemory<byte>(reader.RawData, reader.Position, reader.AvailableBytes));
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
        if (peer.Tag is Session { Link: UdpPeerLink link })
        {
            link.Resends.OnRoundTrip(latency * 2);
        }
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        LiteNetLogRouter.Claim(this);
        _server.OnConnectionRequest(request);
    }
}
