using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dohyo.Rooms.Protocol;
using LiteNetLib;

namespace Dohyo.Rooms.Transport;

/// <summary>UDP through LiteNetLib: reliable ordered on one channel, sequenced on the other, IPv4 only.</summary>
public sealed class LiteNetTransport : IRoomTransport, INetEventListener
{
    private readonly string _host;
    private readonly int _port;
    private readonly bool _manual;
    private readonly NetManager _manager;
    private ITransportEvents? _events;
    private NetPeer? _peer;
    private ResendTimer? _resends;
    private long _lastUpdate;
    private bool _sentSinceTick;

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

            // In manual mode everything runs inside Poll on the caller's thread anyway, so events need no queue.
            UnsyncedEvents = manual,
        };
    }

    public bool IsSynchronous => false;

    /// <summary>The LiteNetLib manager underneath, for diagnostics and for hosts that drive many manual transports.</summary>
    public NetManager Manager => _manager;

    public int RoundTripTime => _peer?.RoundTripTime ?? 0;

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

        _resends = TransportTuning.Apply(_peer);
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
        }

        _manager.PollEvents();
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

    public void Dispose() => _manager.Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer) => _events?.OnTransportConnected();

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
        _peer = null;
        _events?.OnTransportDisconnected(cause, reason?.Message ?? info.Reason.ToString());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        _events?.OnTransportReceived(new ReadOnlyMemory<byte>(reader.RawData, reader.Position, reader.AvailableBytes));

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) => _resends?.OnRoundTrip(latency * 2);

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

    private void ManualTick()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsedMs = (float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        _lastUpdate = now;
        _sentSinceTick = false;
        _manager.ManualUpdate(elapsedMs);
    }
}
