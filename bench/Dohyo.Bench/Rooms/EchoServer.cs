using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Dohyo.Bench.Rooms;

/// <summary>
/// The ceiling: bare LiteNetLib sockets on one port that send every packet straight back to its sender, flushed at
/// once, with the same sharing of the port over several sockets as the room server and no room logic at all.
/// </summary>
internal sealed class EchoServer : IDisposable
{
    private readonly List<NetManager> _managers = [];

    public EchoServer(int shards, bool nativeSockets, int pingIntervalMs)
    {
        // a port nobody holds, bound by number: sockets that share a port and ask for any port can be given one
        // that other such sockets hold (see the room server's start)
        int port;
        using (var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }

        for (var i = 0; i < shards; i++)
        {
            var listener = new Listener();
            var manager = new NetManager(listener)
            {
                IPv6Enabled = false,
                ReuseAddress = true,
                UnsyncedEvents = true,
                ChannelsCount = Dohyo.Rooms.Protocol.RoomProtocol.ChannelCount,
                UpdateTime = 15,
                AutoRecycle = true,
                UseNativeSockets = nativeSockets,

                // the same round-trip measurements as the room server, so the ceiling pays for them too
                PingInterval = pingIntervalMs,
            };
            listener.Manager = manager;
            if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6None, port))
            {
                throw new InvalidOperationException("echo server cannot listen");
            }

            _managers.Add(manager);
        }

        Port = port;
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var m in _managers)
        {
            m.Stop();
        }
    }

    private sealed class Listener : INetEventListener
    {
        public NetManager? Manager { get; set; }

        public void OnConnectionRequest(ConnectionRequest request) => request.Accept();

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            peer.Send(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), channelNumber, deliveryMethod);
            peer.NetManager.TriggerUpdate();
        }

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }
    }
}
