/*
 * Drives a LiteNetLib NetManager directly, so a test decides which bytes go out and when the
 * socket closes. Attempt sends an encoded connect request and polls through Until; the listener
 * callbacks run inside such polls and fill Peer, DisconnectReason and Received, which the other
 * methods read. Nothing new shows up in these properties between polls, so a test has to keep
 * calling Poll, Until or WaitFor to see traffic.
 */
using System.Diagnostics;
using System.Net;
using Dohyo.Rooms.Protocol;
using LiteNetLib;

namespace Dohyo.Rooms.Tests;

/// <summary>A bare LiteNetLib peer that speaks the wire format by hand: for bad input and silent departures.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager _manager;
    private readonly EventBasedNetListener _listener = new();

    private RawPeer(IPAddress? local)
    {
        // pings well inside the shortest server time-out a test sets, so only Vanish makes this peer fall silent,
        // however slowly a busy machine runs the test thread
        _manager = new NetManager(_listener) { IPv6Enabled = false, ChannelsCount = RoomProtocol.ChannelCount, DisconnectTimeout = 5000, PingInterval = 100 };
        _listener.PeerConnectedEvent += p => Peer = p;
        // A close that carries data is decoded into its cause and message. Without data the cause
        // is None and the message is LiteNetLib's own reason name, such as "Timeout". Either way
        // the value is non-null, which is what IsDisconnected relies on.
        _listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.AdditionalData.AvailableBytes > 0
            ? ConnectCodec.DecodeReason(new ReadOnlyMemory<byte>(info.AdditionalData.RawData, info.AdditionalData.Position, info.AdditionalData.AvailableBytes))
            : (Dohyo.Rooms.DisconnectCause.None, info.Reason.ToString());
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var bytes = reader.GetRemainingBytes();
            Received.Add(bytes);
        };
        if (local is null)
        {
            _manager.Start();
        }
        else
        {
            // Port 0 lets the system pick a free port on the given address.
            _manager.Start(local, IPAddress.IPv6None, 0);
        }
    }

    /// <summary>
    /// Stays set after a disconnect, so non-null alone does not mean the link is up.
    /// </summary>
    public NetPeer? Peer { get; private set; }

    public (Dohyo.Rooms.DisconnectCause Cause, string Message)? DisconnectReason { get; private set; }

    public bool IsDisconnected => DisconnectReason is not null;

    public List<byte[]> Received { get; } = [];

    public static RawPeer Connect(int port, IPAddress? local = null)
    {
        var raw = Attempt(port, local);
        Assert.NotNull(raw.Peer);
        return raw;
    }

    /// <summary>Connects from the given local address and waits for the answer, whichever it is.</summary>
    public static RawPeer Attempt(int port, IPAddress? local = null, string appKey = "dohyo")
    {
        var raw = new RawPeer(local);
        raw._manager.Connect(new IPEndPoint(IPAddress.Loopback, port), ConnectCodec.EncodeRequest(appKey, RoomProtocol.Version, null));
        raw.Until(() => raw.Peer is not null || raw.IsDisconnected, "raw peer connects or is refused");
        return raw;
    }

    public void Send(IWireMessage message) => SendBytes(Wire.EncodeToArray(message));

    public void SendBytes(byte[] data, bool reliable = true)
    {
        // Without a live connection the data is dropped silently, and the caller gets no sign of
        // it.
        if (Peer is null || Peer.ConnectionState != ConnectionState.Connected)
        {
            return;
        }

        Peer.Send(data, reliable ? RoomProtocol.OperationChannel : RoomProtocol.SyncChannel,
            reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        // Wakes LiteNetLib's update thread so the packet need not wait for the next tick.
        _manager.TriggerUpdate();
    }

    public IWireMessage WaitFor(OpCode op, double timeoutSeconds = 30)
    {
        IWireMessage? found = null;
        Until(() => (found = Find(op)) is not null, $"raw peer receives {op}", timeoutSeconds);
        return found!;
    }

    /// <summary>
    /// Returns the earliest match and leaves it in Received, so asking twice for one code gives the
    /// same packet, not the next. The first byte of a packet is its op code; empty packets are
    /// skipped.
    /// </summary>
    public IWireMessage? Find(OpCode op)
    {
        foreach (var bytes in Received)
        {
            if (bytes.Length > 0 && (OpCode)bytes[0] == op)
            {
                return WireDecoder.Decode(bytes, WireLimits.Default);
            }
        }

        return null;
    }

    public void Poll() => _manager.PollEvents();

    public void Until(Func<bool> condition, string what, double timeoutSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the clock and the poll, so one that already holds returns
        // at once.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"timed out waiting until {what}");
            }

            _manager.PollEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>Closes the socket without telling the server, as a crashed client would.</summary>
    public void Vanish() => _manager.Stop(false);

    public void Dispose() => _manager.Stop();
}
