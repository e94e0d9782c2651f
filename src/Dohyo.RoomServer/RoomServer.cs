using System.Net;
using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// The realtime room server: rooms, properties, calls, spawns, scene loads and sync relays over LiteNetLib.
/// Embeddable: construct, <see cref="Start"/>, and <see cref="Dispose"/> when done.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerSettings _settings;
    private readonly TimeProvider _time;
    private readonly Func<AuthenticationRequest, bool>? _authenticate;
    private readonly long _epoch;
    private readonly WireLimits _limits;
    private readonly List<Shard> _shards = [];
    private readonly Lock _directoryLock = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = [];
    private int _peerCount;

    /// <param name="authenticate">Optional hook: false refuses the peer with "custom authentication failed".</param>
    public RoomServer(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null)
    {
        _settings = settings ?? new RoomServerSettings();
        _time = time ?? TimeProvider.System;
        _authenticate = authenticate;
        _epoch = _time.GetTimestamp();
        _limits = new WireLimits
        {
            MaxStringLength = _settings.MaxStringLength,
            MaxArrayLength = _settings.MaxArrayLength,
            MaxProperties = _settings.MaxProperties,
            MaxArguments = _settings.MaxArguments,
            MaxBufferedEvents = _settings.MaxBufferedEventsPerRoom,
            MaxPlayers = _settings.MaxPlayersPerRoom,
        };
    }

    /// <summary>The port actually bound, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Seconds since the server started, on its clock: what clients read as service time.</summary>
    public double ServerTime => _time.GetElapsedTime(_epoch).TotalSeconds;

    public int RoomCount
    {
        get
        {
            lock (_directoryLock)
            {
                return _rooms.Count;
            }
        }
    }

    public int PeerCount => Volatile.Read(ref _peerCount);

    /// <summary>Receives one line per refused peer or unexpected fault; never message contents.</summary>
    public Action<string>? Log { get; set; }

    public void Start()
    {
        if (_shards.Count > 0)
        {
            throw new InvalidOperationException("already started");
        }

        var address = IPAddress.Parse(_settings.ListenAddress);
        var port = _settings.Port;
        for (var i = 0; i < Math.Max(1, _settings.Shards); i++)
        {
            var shard = new Shard(this, _settings);
            if (!shard.Manager.Start(address, IPAddress.IPv6None, port))
            {
                Dispose();
                throw new InvalidOperationException($"cannot listen on {address}:{port}");
            }

            port = shard.Manager.LocalPort;
            _shards.Add(shard);
        }

        Port = port;
    }

    public void Dispose()
    {
        foreach (var shard in _shards)
        {
            shard.Manager.Stop(true);
        }

        _shards.Clear();
    }

    internal void OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            Admit(request);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault on a connect request: {e.GetType().Name}: {e.Message}");
            request.Reject();
        }
    }

    private void Admit(ConnectionRequest request)
    {
        var data = request.Data;
        var parsed = ConnectCodec.DecodeRequest(new ReadOnlyMemory<byte>(data.RawData, data.Position, data.AvailableBytes), _settings.MaxStringLength);
        if (parsed is not { } r)
        {
            Refuse(request, DisconnectCause.InvalidMessage, "malformed connect request");
            return;
        }

        if (r.Version != RoomProtocol.Version)
        {
            Refuse(request, DisconnectCause.ProtocolVersionMismatch, $"protocol version {r.Version} is not supported, the server speaks {RoomProtocol.Version}");
            return;
        }

        if (!string.Equals(r.AppKey, _settings.ApplicationKey, StringComparison.Ordinal))
        {
            Refuse(request, DisconnectCause.InvalidApplicationKey, "invalid application key");
            return;
        }

        if (Volatile.Read(ref _peerCount) >= _settings.MaxPeers)
        {
            Refuse(request, DisconnectCause.ServerFull, "server full");
            return;
        }

        if (_authenticate is not null)
        {
            bool accepted;
            try
            {
                accepted = _authenticate(new AuthenticationRequest(r.AuthToken, request.RemoteEndPoint));
            }
            catch (Exception e)
            {
                Log?.Invoke($"authentication hook failed: {e.GetType().Name}");
                accepted = false;
            }

            if (!accepted)
            {
                Refuse(request, DisconnectCause.CustomAuthenticationFailed, "custom authentication failed");
                return;
            }
        }

        request.Accept();
    }

    internal void OnPeerConnected(Shard shard, NetPeer peer)
    {
        Interlocked.Increment(ref _peerCount);
        peer.Tag = new Session(peer, shard);
    }

    internal void OnPeerDisconnected(NetPeer peer)
    {
        if (peer.Tag is not Session session || !session.TryClose())
        {
            return;
        }

        Interlocked.Decrement(ref _peerCount);
        try
        {
            LeaveCurrentRoom(session, false);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault while a peer left: {e.GetType().Name}: {e.Message}");
        }
    }

    internal void OnReceive(NetPeer peer, ReadOnlyMemory<byte> data)
    {
        if (peer.Tag is not Session session || session.Closed)
        {
            return;
        }

        try
        {
            if (!Admit(session, data.Length))
            {
                return;
            }

            Dispatch(session, data);
        }
        catch (InvalidMessageException e)
        {
            Kick(session, DisconnectCause.InvalidMessage, e.Message);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault, peer {peer.Address}:{peer.Port} dropped: {e.GetType().Name}: {e.Message}");
            Kick(session, DisconnectCause.DisconnectByServerLogic, "server fault");
        }
    }

    private static void Refuse(ConnectionRequest request, DisconnectCause cause, string message) =>
        request.Reject(ConnectCodec.EncodeReason(cause, message));

    /// <summary>Size and rate limits; a peer over either is disconnected.</summary>
    private bool Admit(Session session, int size)
    {
        if (size > _settings.MaxMessageSize)
        {
            Kick(session, DisconnectCause.InvalidMessage, $"message of {size} bytes is over the limit of {_settings.MaxMessageSize}");
            return false;
        }

        var now = Environment.TickCount64;
        if (now - session.WindowStart >= 1000)
        {
            session.WindowStart = now;
            session.WindowCount = 0;
        }

        if (++session.WindowCount > _settings.MaxMessagesPerSecond)
        {
            Kick(session, DisconnectCause.RateLimitExceeded, $"more than {_settings.MaxMessagesPerSecond} messages per second");
            return false;
        }

        return true;
    }

    private void Kick(Session session, DisconnectCause cause, string message)
    {
        if (session.Closed)
        {
            return;
        }

        Log?.Invoke($"disconnecting {session.Peer.Address}:{session.Peer.Port}: {message}");
        var peer = session.Peer;
        OnPeerDisconnected(peer);
        peer.NetManager.DisconnectPeer(peer, ConnectCodec.EncodeReason(cause, message));
    }

    private void Send(Session to, ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (to.Closed)
        {
            return;
        }

        if (reliable)
        {
            to.Peer.Send(data, RoomProtocol.OperationChannel, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            to.Peer.Send(data, RoomProtocol.SyncChannel, DeliveryMethod.Sequenced);
        }

        if (_settings.FlushImmediately)
        {
            // Wake the receiver's send thread now instead of leaving the packet to its next tick.
            to.Shard.Wake();
        }
    }

    /// <summary>Sends one message to every member of a room, or to all but one of them.</summary>
    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> data, Session? except = null, bool reliable = true)
    {
        foreach (var m in room.Members)
        {
            if (m != except)
            {
                Send(m, data, reliable);
            }
        }
    }

    private void Send(Session to, IWireMessage message) => Send(to, Wire.Encode(message).Span);

    private void Fail(Session session, OpCode op, RoomErrorCode code, string message) => Send(session, new ErrorEvent(op, code, message));
}
