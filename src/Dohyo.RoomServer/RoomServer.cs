using System.Net;
using System.Net.Sockets;
using Dohyo.Rooms.Transport;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// The realtime room server on UDP: LiteNetLib sockets sharing one port, each on its own threads, in front of the
/// room logic. Embeddable: construct, <see cref="Start"/>, and <see cref="Dispose"/> when done.
/// </summary>
public sealed class RoomServer : IDisposable
{
    private readonly RoomServerSettings _settings;
    private readonly RoomService _service;
    private readonly List<Shard> _shards = [];
    private readonly RecentRefusals _refusals;
    private bool _disposed;

    /// <summary>Where LiteNetLib's connect request keeps the attempt's start time, and where its header ends.</summary>
    private const int ConnectionTimeOffset = 5;

    private const int ConnectRequestHeaderSize = 18;

    /// <param name="authenticate">Optional hook: false refuses the peer with "custom authentication failed".</param>
    public RoomServer(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null)
    {
        _settings = settings ?? new RoomServerSettings();
        _service = new RoomService(_settings, time ?? TimeProvider.System, authenticate);
        _refusals = new RecentRefusals(TimeProvider.System, TimeSpan.FromSeconds(10));
    }

    /// <summary>The port actually bound, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Seconds since the server started, on its clock: what clients read as service time.</summary>
    public double ServerTime => _service.ServerTime;

    public int RoomCount => _service.RoomCount;

    public int PeerCount => _service.PeerCount;

    /// <summary>
    /// Receives a line per unexpected fault, and lines about refused peers and peers dropped for bad input (what
    /// LiteNetLib reports of undecodable datagrams among them) at most one per source address in
    /// <see cref="RoomServerSettings.BadInputLogIntervalMs"/> (then a count); never message contents.
    /// </summary>
    public Action<string>? Log
    {
        get => _service.Log;
        set => _service.Log = value;
    }

    public void Start()
    {
        if (_shards.Count > 0)
        {
            throw new InvalidOperationException("already started");
        }

        var address = IPAddress.Parse(_settings.ListenAddress);
        for (var attempt = 1; ; attempt++)
        {
            if (TryListen(address, out var port))
            {
                Port = port;
                return;
            }

            if (_settings.Port != 0 || attempt == 5)
            {
                throw new InvalidOperationException($"cannot listen on {address}:{port}");
            }
        }
    }

    /// <summary>
    /// A port no socket uses. The shards share theirs with SO_REUSEADDR, and Linux lets a socket with that flag that
    /// asks for "any port" be given one that other such sockets hold, so two servers started at once on port 0 could
    /// share a port and each receive the other's datagrams. A socket without the flag is only given a port nobody
    /// holds; the shards then bind that port by number.
    /// </summary>
    private static int FreePort(IPAddress address)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(address, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private bool TryListen(IPAddress address, out int port)
    {
        for (var i = 0; i < Math.Max(1, _settings.Shards); i++)
        {
            _shards.Add(new Shard(this, _settings));
        }

        // the port is free from the probe's close to the first bind: the shards are ready, so that is a moment
        port = _settings.Port == 0 ? FreePort(address) : _settings.Port;
        foreach (var shard in _shards)
        {
            if (!shard.Manager.Start(address, IPAddress.IPv6None, port))
            {
                StopShards();
                return false;
            }
        }

        return true;
    }

    private void StopShards()
    {
        foreach (var shard in _shards)
        {
            shard.Manager.Stop(true);
            shard.Dispose();
        }

        _shards.Clear();
    }

    public void Dispose()
    {
        StopShards();
        if (!_disposed)
        {
            _disposed = true;
            _service.Dispose();
        }
    }

    /// <summary>
    /// What the server holds for its connected peers: bytes in their backlogs, and the most reliable packets that
    /// LiteNetLib holds behind one peer's send window.
    /// </summary>
    internal (long BacklogBytes, int MostQueuedPackets) Queued()
    {
        var bytes = 0L;
        var packets = 0;
        var peers = new List<NetPeer>();
        foreach (var shard in _shards)
        {
            shard.Manager.GetPeers(peers, ConnectionState.Connected);
            foreach (var peer in peers)
            {
                if (peer.Tag is Session { Link: UdpPeerLink link })
                {
                    bytes += link.BacklogBytes;
                }

                packets = Math.Max(packets, peer.GetPacketsCountInReliableQueue(Rooms.Protocol.RoomProtocol.OperationChannel, true));
            }
        }

        return (bytes, packets);
    }

    /// <summary>LiteNetLib's connected peers on every socket, for checks of their transport state.</summary>
    internal List<NetPeer> ConnectedPeers()
    {
        var all = new List<NetPeer>();
        var peers = new List<NetPeer>();
        foreach (var shard in _shards)
        {
            shard.Manager.GetPeers(peers, ConnectionState.Connected);
            all.AddRange(peers);
        }

        return all;
    }

    /// <summary>LiteNetLib's peers in any state, connected or not (a refused request kept as a peer counts too).</summary>
    internal int TransportPeerCount() => _shards.Sum(s => s.Manager.GetPeersCount(ConnectionState.Any));

    internal void ReportBadInput(string source, string what) => _service.ReportBadInput(source, what);

    internal void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data;
        if (data.RawData is null || data.Position < ConnectRequestHeaderSize)
        {
            // nothing after LiteNetLib's header: no request of ours
            var refusal = _service.Admit(ReadOnlyMemory<byte>.Empty, request.RemoteEndPoint);
            if (refusal is null)
            {
                _service.Withdraw(request.RemoteEndPoint);
            }

            request.RejectForce(refusal ?? []);
            return;
        }

        // LiteNetLib sends a connect request again every half second until it hears back, each time with the
        // attempt's own start time; a copy that arrives after the refusal is the same attempt, and gets the same answer.
        var attempt = (new IPEndPoint(request.RemoteEndPoint.Address, request.RemoteEndPoint.Port), BitConverter.ToInt64(data.RawData, ConnectionTimeOffset));
        if (_refusals.Recall(attempt) is { } again)
        {
            request.RejectForce(again);
            return;
        }

        var answer = _service.Admit(new ReadOnlyMemory<byte>(data.RawData, data.Position, data.AvailableBytes), request.RemoteEndPoint);
        if (answer is null)
        {
            if (request.Accept() is null)
            {
                _service.Withdraw(request.RemoteEndPoint);
            }
        }
        else
        {
            // No peer is kept for a refusal (LiteNetLib's plain Reject keeps one for seconds to repeat it): a lost
            // refusal brings a copy of the request, answered from memory.
            _refusals.Remember(attempt, answer);
            request.RejectForce(answer);
        }
    }

    internal void OnPeerConnected(Shard shard, NetPeer peer)
    {
        var resends = TransportTuning.Apply(peer, shard.ResendDelayMs, shard.ResendRoundTrips);
        peer.Tag = _service.Open(new UdpPeerLink(peer, shard, shard.MaxBacklogBytes, resends), peer);
    }

    internal void OnPeerDisconnected(NetPeer peer)
    {
        if (peer.Tag is Session session)
        {
            _service.Close(session);
        }
    }

    internal void OnReceive(NetPeer peer, ReadOnlyMemory<byte> data)
    {
        if (peer.Tag is Session session)
        {
            _service.Receive(session, data);
        }
    }
}
