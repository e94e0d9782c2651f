using System.Net;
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

    /// <param name="authenticate">Optional hook: false refuses the peer with "custom authentication failed".</param>
    public RoomServer(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null)
    {
        _settings = settings ?? new RoomServerSettings();
        _service = new RoomService(_settings, time ?? TimeProvider.System, authenticate);
    }

    /// <summary>The port actually bound, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Seconds since the server started, on its clock: what clients read as service time.</summary>
    public double ServerTime => _service.ServerTime;

    public int RoomCount => _service.RoomCount;

    public int PeerCount => _service.PeerCount;

    /// <summary>Receives one line per refused peer or unexpected fault; never message contents.</summary>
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
        var data = request.Data;
        var refusal = _service.Admit(new ReadOnlyMemory<byte>(data.RawData, data.Position, data.AvailableBytes), request.RemoteEndPoint);
        if (refusal is null)
        {
            request.Accept();
        }
        else
        {
            request.Reject(refusal);
        }
    }

    internal void OnPeerConnected(Shard shard, NetPeer peer) => peer.Tag = _service.Open(new UdpPeerLink(peer, shard));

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
