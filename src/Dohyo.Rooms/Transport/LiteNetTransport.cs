using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dohyo.Rooms.Protocol;
using LiteNetLib;

namespace Dohyo.Rooms.Transport;

/// <summary>
/// UDP through LiteNetLib: reliable ordered on one channel, sequenced on the other, IPv4 only.
/// With threads of its own, LiteNetLib raises its events on them as datagrams arrive; they are queued here, each
/// message with a copy of its bytes and its arrival time, and raised in order on the thread that calls Poll, so the
/// client can tell when a message really arrived rather than when its frame came round to reading it.
/// </summary>
public sealed class LiteNetTransport : IRoomTransport, INetEventListener
{
    private readonly string _host;
    private readonly int _port;
    private readonly bool _manual;
    private readonly NetManager _manager;
    private readonly Lock _queueLock = new();
    private Queue<PendingEvent> _arrived = new();
    private Queue<PendingEvent> _delivering = new();
    private ITransportEvents? _events;
    private NetPeer? _peer;
    private ResendTimer? _resends;
    private long _lastUpdate;
    private bool _sentSinceTick;
    private long _deliveringArrivedAt;
    private bool _disposed;

    private enum EventKind : byte
    {
        Connected,
        Received,
        Disconnected,
    }

    /// <param name="manual">No threads of its own: receiving and sending happen inside Poll and Flush (for load generators running many clients).</param>
    public LiteNetTransport(string host, int port, bool manual = false, int disconnectTimeoutMs = 5000)
    {
        _host = host;
        _port = port;
        _manual = manual;
        _manager = new NetManager(this)
        {
            IPv6Enabled = false,
            ChannelsCount = RoomProtocol.ChannelCount,
            DisconnectTimeout = disconnectTimeoutMs,
            UpdateTime = 5,
            AutoRecycle = true,
            PingInterval = TransportTuning.PingIntervalMs,

            // In manual mode everything runs inside Poll and Flush on the caller's thread, and events are raised
            // as they come; otherwise they come on LiteNetLib's threads and wait in this transport's queue.
            UnsyncedEvents = true,
        };
    }

    public bool IsSynchronous => false;

    /// <summary>The LiteNetLib manager underneath, for diagnostics and for hosts that drive many manual transports.</summary>
    public NetManager Manager => _manager;

    public int RoundTripTime => _peer?.RoundTripTime ?? 0;

    public double DeliveredMessageAge => _deliveringArrivedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_deliveringArrivedAt).TotalSeconds;

    public void Connect(ITransportEvents events, ReadOnlyMemory<byte> handshake)
    {
        _events = events;
        var started = _manual ? _manager.StartInManualMode(0) : _manager.Start();
        if (!started)
        {
            events.OnTransportDisconnected(DisconnectCause.ConnectionFailed, "could not open a socket");
            return;
        }

        _lastUpdate = Stopwatch.GetTimestamp();
        IPEndPoint endPoint;
        try
        {
            endPoint = new IPEndPoint(ResolveIPv4(_host), _port);
        }
        catch (SocketException e)
        {
            events.OnTransportDisconnected(DisconnectCause.ConnectionFailed, e.Message);
            return;
        }

        _peer = _manager.Connect(endPoint, handshake.Span);
        if (_peer is null)
        {
            events.OnTransportDisconnected(DisconnectCause.ConnectionFailed, "connect refused locally");
            return;
        }

        Volatile.Write(ref _resends, TransportTuning.Apply(_peer));
    }

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected)
        {
            return;
        }

        _sentSinceTick = true;
        if (reliable)
        {
            _peer.Send(data, RoomProtocol.OperationChannel, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            _peer.Send(data, RoomProtocol.SyncChannel, DeliveryMethod.Sequenced);
        }
    }

    public void Poll()
    {
        if (_manual)
        {
            ManualTick();
            _manager.PollEvents();
            return;
        }

        // what a throwing handler left undelivered goes first, before anything that arrived after it
        if (_delivering.Count == 0)
        {
            lock (_queueLock)
            {
                (_arrived, _delivering) = (_delivering, _arrived);
            }
        }

        while (!_disposed && _delivering.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.Connected:
                    _events?.OnTransportConnected();
                    break;
                case EventKind.Received:
                    _deliveringArrivedAt = e.ArrivedAt;
                    try
                    {
                        _events?.OnTransportReceived(new ReadOnlyMemory<byte>(e.Data, 0, e.Length));
                    }
                    finally
                    {
                        _deliveringArrivedAt = 0;
                        Release(e);
                    }

                    break;
                case EventKind.Disconnected:
                    _peer = null;
                    _events?.OnTransportDisconnected(e.Cause, e.Message!);
                    break;
            }
        }
    }

    public void Flush()
    {
        if (_manual)
        {
            if (_sentSinceTick)
            {
                ManualTick();
            }
        }
        else
        {
            _manager.TriggerUpdate();
        }
    }

    public void Disconnect()
    {
        if (_peer is not null)
        {
            _manager.DisconnectPeer(_peer);
            if (_manual)
            {
                ManualTick();
            }
        }
    }

    public void Dispose()
    {
        lock (_queueLock)
        {
            _disposed = true;
        }

        _manager.Stop();
        lock (_queueLock)
        {
            while (_arrived.TryDequeue(out var e) || _delivering.TryDequeue(out e))
            {
                Release(e);
            }
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (_manual)
        {
            _events?.OnTransportConnected();
            return;
        }

        Enqueue(new PendingEvent(EventKind.Connected, null, 0, 0, default, null));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var reason = info.AdditionalData is { AvailableBytes: > 0 } data
            ? ConnectCodec.DecodeReason(new ReadOnlyMemory<byte>(data.RawData, data.Position, data.AvailableBytes))
            : null;
        var cause = reason?.Cause ?? info.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServerLogic,
            _ => DisconnectCause.ConnectionFailed,
        };
        var message = reason?.Message ?? info.Reason.ToString();
        if (_manual)
        {
            _peer = null;
            _events?.OnTransportDisconnected(cause, message);
            return;
        }

        Enqueue(new PendingEvent(EventKind.Disconnected, null, 0, 0, cause, message));
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (_manual)
        {
            _events?.OnTransportReceived(new ReadOnlyMemory<byte>(reader.RawData, reader.Position, reader.AvailableBytes));
            return;
        }

        // the reader goes back to LiteNetLib's pool when this returns, so the bytes wait in one of ours
        var arrivedAt = Stopwatch.GetTimestamp();
        var length = reader.AvailableBytes;
        var data = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        reader.RawData.AsSpan(reader.Position, length).CopyTo(data);
        Enqueue(new PendingEvent(EventKind.Received, data, length, arrivedAt, default, null));
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) => Volatile.Read(ref _resends)?.OnRoundTrip(latency * 2);

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    private static IPAddress ResolveIPv4(string host)
    {
        if (IPAddress.TryParse(host, out var address))
        {
            return address;
        }

        return Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new SocketException((int)SocketError.HostNotFound);
    }

    private static void Release(PendingEvent e)
    {
        if (e.Data is not null)
        {
            ArrayPool<byte>.Shared.Return(e.Data);
        }
    }

    private void Enqueue(PendingEvent e)
    {
        lock (_queueLock)
        {
            if (_disposed)
            {
                Release(e);
                return;
            }

            _arrived.Enqueue(e);
        }
    }

    private void ManualTick()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsedMs = (float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        _lastUpdate = now;
        _sentSinceTick = false;
        _manager.ManualUpdate(elapsedMs);
    }

    /// <summary>An event from LiteNetLib's threads waiting for Poll; a message's bytes are rented from the shared pool.</summary>
    private readonly record struct PendingEvent(EventKind Kind, byte[]? Data, int Length, long ArrivedAt, DisconnectCause Cause, string? Message);
}
