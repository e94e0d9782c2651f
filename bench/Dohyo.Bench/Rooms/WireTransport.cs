using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;
using Dohyo.Rooms.Transport;

namespace Dohyo.Bench.Rooms;

/// <summary>
/// A room transport for load generators: LiteNetLib's client side of the wire protocol spoken directly on one
/// connected, non-blocking UDP socket, with no manager, no threads and no receive checks of its own. A load thread
/// waits on thousands of these sockets with one epoll set and calls <see cref="Poll"/> only on the ones with data,
/// so an idle client costs nothing and a busy one costs its packets: one recv per datagram, one send per flush.
/// <para>
/// What it speaks is what the room service's LiteNetLib peers expect of a client: the connect request and accept,
/// pings as often as the game's client sends them and pongs to the server's pings, a reliable ordered channel (sequence window of 64, acknowledgement bit fields,
/// resends, merged and fragmented packets from the server) and a sequenced channel, sends merged into one datagram
/// per flush, and the disconnect handshake, so the server does the same work for it as for a LiteNetLib client. It
/// does not discover the path MTU and does not fragment what it sends: generated clients send small messages only.
/// </para>
/// </summary>
internal sealed class WireTransport : IRoomTransport
{
    // Packet kinds: the low five bits of a packet's first byte; bits 5-6 carry the connection number, bit 7 marks a fragment.
    private const byte UnreliableKind = 0;
    private const byte ChanneledKind = 1;
    private const byte ReliableMergedKind = 2;
    private const byte AckKind = 3;
    private const byte PingKind = 4;
    private const byte PongKind = 5;
    private const byte ConnectRequestKind = 6;
    private const byte ConnectAcceptKind = 7;
    private const byte DisconnectKind = 8;
    private const byte MergedKind = 13;
    private const byte ShutdownOkKind = 14;

    private const int ProtocolId = 13;
    private const int Mtu = 1024;
    private const int ChanneledHeader = 4;
    private const int FragmentHeader = 6;
    private const int Window = 64;
    private const int MaxSequence = 32768;
    private const int AckSize = ChanneledHeader + ((Window - 1) / 8) + 2;
    private const int ConnectAcceptSize = 15;
    private const int ConnectAttempts = 10;

    // A channel id is channel number * 4 + delivery method (reliable ordered 2, sequenced 1).
    private const byte ReliableChannel = (RoomProtocol.OperationChannel * 4) + 2;
    private const byte SequencedChannel = (RoomProtocol.SyncChannel * 4) + 1;

    private static readonly long _connectRetry = Stopwatch.Frequency / 2;
    private static readonly long _resendDelay = Stopwatch.Frequency * 60 / 1000;
    private static long _pingInterval = Stopwatch.Frequency * Dohyo.Rooms.Transport.TransportTuning.PingIntervalMs / 1000;

    /// <summary>How often every generated client pings the server (the game's client's interval unless a run says otherwise).</summary>
    public static int PingIntervalMs
    {
        get => (int)(_pingInterval * 1000 / Stopwatch.Frequency);
        set => _pingInterval = Stopwatch.Frequency * value / 1000;
    }

    private readonly IPEndPoint _server;
    private readonly long _timeout;
    private readonly int _datagramsPerPoll;
    private readonly byte[] _receiveBuffer = new byte[2048];
    private readonly byte[] _merge = new byte[Mtu];
    private readonly byte[] _single = new byte[Mtu];
    private readonly byte[] _acks = new byte[AckSize];
    private readonly byte[] _pong = new byte[11];
    private readonly byte[] _ping = new byte[3];

    // Outgoing reliable packets: the window of sent, unacknowledged ones and the queue behind it.
    private readonly byte[]?[] _pending = new byte[]?[Window];
    private readonly long[] _pendingSentAt = new long[Window];
    private readonly Queue<byte[]> _waiting = new();
    private int _localSequence;
    private int _localWindowStart;

    // Incoming reliable packets: the window the acks describe and the ones that came early.
    private readonly byte[]?[] _early = new byte[]?[Window];
    private readonly Dictionary<ushort, byte[]?[]> _fragments = [];
    private int _remoteSequence;
    private int _remoteWindowStart;
    private bool _mustSendAcks;

    private int _sequencedOut;
    private int _sequencedIn;

    private Socket? _socket;
    private ITransportEvents? _events;
    private byte[] _connectRequest = [];
    private long _connectTime;
    private long _nextConnectAttempt;
    private int _connectAttemptsMade;
    private long _lastReceived;
    private byte _connection;
    private long _nextPing;
    private long _pingSentAt;
    private int _roundTripMs;
    private int _mergePosition;
    private int _mergeCount;
    private Phase _phase;

    /// <param name="datagramsPerPoll">
    /// How many datagrams one <see cref="Poll"/> takes in at most. A load thread whose epoll set reports the socket
    /// again while data waits passes 1: a socket then costs one receive per datagram instead of one more that finds
    /// nothing.
    /// </param>
    public WireTransport(IPEndPoint server, int disconnectTimeoutMs = 5000, int datagramsPerPoll = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(datagramsPerPoll, 1);
        if (server.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException("the wire transport speaks IPv4 only", nameof(server));
        }

        _server = server;
        _timeout = Stopwatch.Frequency * disconnectTimeoutMs / 1000;
        _datagramsPerPoll = datagramsPerPoll;
    }

    private enum Phase
    {
        Idle,
        Connecting,
        Connected,
        Closed,
    }

    /// <summary>The socket, once connecting, for a load thread's epoll set.</summary>
    public Socket? Socket => _socket;

    public bool IsSynchronous => false;

    /// <summary>The last ping's round trip in whole milliseconds (0 until one comes back, and on loopback).</summary>
    public int RoundTripTime => _roundTripMs;

    public void Connect(ITransportEvents events, ReadOnlyMemory<byte> handshake)
    {
        if (_phase != Phase.Idle)
        {
            throw new InvalidOperationException("a wire transport connects once");
        }

        _events = events;
        try
        {
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
            {
                Blocking = false,
                ReceiveBufferSize = 1 << 20,
                SendBufferSize = 1 << 20,
            };
            _socket.Bind(new IPEndPoint(IPAddress.Loopback.Equals(_server.Address) ? IPAddress.Loopback : IPAddress.Any, 0));
            _socket.Connect(_server);
        }
        catch (SocketException e)
        {
            Close(DisconnectCause.ConnectionFailed, e.Message);
            return;
        }

        var address = _server.Serialize();
        if (18 + address.Size + handshake.Length > Mtu)
        {
            Close(DisconnectCause.ConnectionFailed, "the handshake does not fit in one packet");
            return;
        }

        _connectTime = DateTime.UtcNow.Ticks;
        _connectRequest = new byte[18 + address.Size + handshake.Length];
        _connectRequest[0] = ConnectRequestKind;
        BinaryPrimitives.WriteInt32LittleEndian(_connectRequest.AsSpan(1), ProtocolId);
        BinaryPrimitives.WriteInt64LittleEndian(_connectRequest.AsSpan(5), _connectTime);
        BinaryPrimitives.WriteInt32LittleEndian(_connectRequest.AsSpan(13), 0);
        _connectRequest[17] = (byte)address.Size;
        for (var i = 0; i < address.Size; i++)
        {
            _connectRequest[18 + i] = address[i];
        }

        handshake.Span.CopyTo(_connectRequest.AsSpan(18 + address.Size));
        _phase = Phase.Connecting;
        _connectAttemptsMade = 1;
        _nextConnectAttempt = Stopwatch.GetTimestamp() + _connectRetry;
        SendRaw(_connectRequest);
    }

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (_phase != Phase.Connected)
        {
            return;
        }

        if (ChanneledHeader + data.Length + 3 > Mtu)
        {
            throw new ArgumentException($"the wire transport does not fragment: {data.Length} bytes is too long", nameof(data));
        }

        if (reliable)
        {
            var packet = new byte[ChanneledHeader + data.Length];
            packet[0] = (byte)(ChanneledKind | (_connection << 5));
            packet[3] = ReliableChannel;
            data.CopyTo(packet.AsSpan(ChanneledHeader));
            _waiting.Enqueue(packet);
            FillWindow();
            return;
        }

        _sequencedOut = (_sequencedOut + 1) % MaxSequence;
        var span = _single.AsSpan(0, ChanneledHeader + data.Length);
        span[0] = (byte)(ChanneledKind | (_connection << 5));
        BinaryPrimitives.WriteUInt16LittleEndian(span[1..], (ushort)_sequencedOut);
        span[3] = SequencedChannel;
        data.CopyTo(span[ChanneledHeader..]);
        Queue(span);
    }

    /// <summary>Takes in the datagrams waiting on the socket (up to the limit given), answers what needs answering and sends what is queued.</summary>
    public void Poll()
    {
        if (_socket is null || _phase is Phase.Idle or Phase.Closed)
        {
            return;
        }

        for (var i = 0; i < _datagramsPerPoll && _phase is Phase.Connecting or Phase.Connected; i++)
        {
            var size = _socket.Receive(_receiveBuffer, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
            {
                break;
            }

            if (error != SocketError.Success || size <= 0)
            {
                // A connected UDP socket reports an unreachable port once; the next receive goes on.
                continue;
            }

            _lastReceived = Stopwatch.GetTimestamp();
            Handle(_receiveBuffer.AsMemory(0, size), nested: false);
        }

        var now = Stopwatch.GetTimestamp();
        if (_phase == Phase.Connecting)
        {
            if (now >= _nextConnectAttempt)
            {
                if (_connectAttemptsMade >= ConnectAttempts)
                {
                    Close(DisconnectCause.ConnectionFailed, "no answer from the server");
                    return;
                }

                _connectAttemptsMade++;
                _nextConnectAttempt = now + _connectRetry;
                SendRaw(_connectRequest);
            }

            return;
        }

        if (_phase != Phase.Connected)
        {
            return;
        }

        if (now - _lastReceived > _timeout)
        {
            Close(DisconnectCause.Timeout, "the server went silent");
            return;
        }

        if (now >= _nextPing)
        {
            _nextPing = now + _pingInterval;
            _pingSentAt = now;
            _ping[0] = (byte)(PingKind | (_connection << 5));
            BinaryPrimitives.WriteUInt16LittleEndian(_ping.AsSpan(1), (ushort)(BinaryPrimitives.ReadUInt16LittleEndian(_ping.AsSpan(1)) + 1));
            SendRaw(_ping);
        }

        Resend(now);
        Flush();
    }

    /// <summary>Sends the acknowledgements owed and the queued packets, merged into one datagram where they fit.</summary>
    public void Flush()
    {
        if (_phase != Phase.Connected)
        {
            return;
        }

        if (_mustSendAcks)
        {
            _mustSendAcks = false;
            Queue(_acks);
        }

        SendMerged();
    }

    public void Disconnect()
    {
        if (_phase is Phase.Connecting or Phase.Connected)
        {
            var packet = new byte[9];
            packet[0] = (byte)(DisconnectKind | (_connection << 5));
            BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(1), _connectTime);
            SendRaw(packet);
            Close(DisconnectCause.DisconnectByClientLogic, "disconnected by this client");
        }
    }

    public void Dispose()
    {
        _phase = Phase.Closed;
        _socket?.Dispose();
    }

    private static int Relative(int number, int expected) => ((number - expected + MaxSequence + (MaxSequence / 2)) % MaxSequence) - (MaxSequence / 2);

    private void SendMerged()
    {
        if (_mergeCount == 0)
        {
            return;
        }

        if (_mergeCount == 1)
        {
            // A lone packet goes without the merge header.
            SendRaw(_merge.AsSpan(3, _mergePosition - 2));
        }
        else
        {
            _merge[0] = (byte)(MergedKind | (_connection << 5));
            SendRaw(_merge.AsSpan(0, 1 + _mergePosition));
        }

        _mergePosition = 0;
        _mergeCount = 0;
    }

    private void Handle(ReadOnlyMemory<byte> memory, bool nested)
    {
        if (memory.IsEmpty)
        {
            return;
        }

        var packet = memory.Span;

        var kind = (byte)(packet[0] & 0x1F);
        var connection = (byte)((packet[0] & 0x60) >> 5);
        if (kind == ConnectAcceptKind)
        {
            if (!nested && _phase == Phase.Connecting && packet.Length == ConnectAcceptSize
                && BinaryPrimitives.ReadInt64LittleEndian(packet[1..]) == _connectTime && packet[9] < 4)
            {
                Accept(packet[9]);
            }

            return;
        }

        if (kind == DisconnectKind)
        {
            if (packet.Length >= 9 && BinaryPrimitives.ReadInt64LittleEndian(packet[1..]) == _connectTime
                && (_phase == Phase.Connecting || connection == _connection))
            {
                SendRaw([ShutdownOkKind]);
                var reason = ConnectCodec.DecodeReason(memory[9..]);
                Close(reason?.Cause ?? (_phase == Phase.Connecting ? DisconnectCause.ConnectionFailed : DisconnectCause.DisconnectByServerLogic),
                    reason?.Message ?? "disconnected by the server");
            }

            return;
        }

        if (_phase != Phase.Connected || connection != _connection)
        {
            return;
        }

        switch (kind)
        {
            case MergedKind:
                for (var at = 1; at + 2 <= packet.Length;)
                {
                    int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[at..]);
                    at += 2;
                    if (size == 0 || at + size > packet.Length)
                    {
                        break;
                    }

                    Handle(memory.Slice(at, size), nested: true);
                    at += size;
                }

                break;
            case PingKind when packet.Length >= 3:
                var ping = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
                if (Relative(ping, BinaryPrimitives.ReadUInt16LittleEndian(_pong.AsSpan(1))) > 0)
                {
                    _pong[0] = (byte)(PongKind | (_connection << 5));
                    BinaryPrimitives.WriteUInt16LittleEndian(_pong.AsSpan(1), ping);
                    BinaryPrimitives.WriteInt64LittleEndian(_pong.AsSpan(3), DateTime.UtcNow.Ticks);
                    SendRaw(_pong);
                }

                break;
            case PongKind when packet.Length >= 3:
                if (BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]) == BinaryPrimitives.ReadUInt16LittleEndian(_ping.AsSpan(1)))
                {
                    _roundTripMs = (int)Stopwatch.GetElapsedTime(_pingSentAt).TotalMilliseconds;
                }

                break;
            case AckKind when packet.Length >= ChanneledHeader && packet[3] == ReliableChannel:
                OnAck(packet);
                break;
            case ChanneledKind or ReliableMergedKind when packet.Length >= ChanneledHeader && packet[3] == ReliableChannel:
                OnReliable(memory);
                break;
            case ChanneledKind when packet.Length >= ChanneledHeader && packet[3] == SequencedChannel && (packet[0] & 0x80) == 0:
                int sequence = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
                if (sequence < MaxSequence && Relative(sequence, _sequencedIn) > 0)
                {
                    _sequencedIn = sequence;
                    Deliver(memory[ChanneledHeader..]);
                }

                break;
            case UnreliableKind:
                Deliver(memory[1..]);
                break;
            default:
                // MTU probes, shutdown answers and channels this client never opens.
                break;
        }
    }

    private void Accept(byte connection)
    {
        _connection = connection;
        _phase = Phase.Connected;
        _acks[0] = (byte)(AckKind | (connection << 5));
        _acks[3] = ReliableChannel;
        _nextPing = Stopwatch.GetTimestamp() + _pingInterval;
        _events?.OnTransportConnected();
    }

    /// <summary>Acknowledged packets leave the window; the window start moves past every leading acknowledged slot.</summary>
    private void OnAck(ReadOnlySpan<byte> packet)
    {
        if (packet.Length != AckSize)
        {
            return;
        }

        int ackStart = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
        var relative = Relative(_localWindowStart, ackStart);
        if (ackStart >= MaxSequence || relative < 0 || relative >= Window)
        {
            return;
        }

        for (var s = _localWindowStart; s != _localSequence && Relative(s, ackStart) < Window; s = (s + 1) % MaxSequence)
        {
            var slot = s % Window;
            if ((packet[ChanneledHeader + (slot / 8)] & (1 << (slot % 8))) != 0)
            {
                _pending[slot] = null;
            }
        }

        while (_localWindowStart != _localSequence && _pending[_localWindowStart % Window] is null)
        {
            _localWindowStart = (_localWindowStart + 1) % MaxSequence;
        }

        FillWindow();
    }

    private void FillWindow()
    {
        while (_waiting.Count > 0 && Relative(_localSequence, _localWindowStart) < Window)
        {
            var packet = _waiting.Dequeue();
            packet[0] = (byte)((packet[0] & 0x9F) | (_connection << 5));
            BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(1), (ushort)_localSequence);
            var slot = _localSequence % Window;
            _pending[slot] = packet;
            _pendingSentAt[slot] = Stopwatch.GetTimestamp();
            _localSequence = (_localSequence + 1) % MaxSequence;
            Queue(packet);
        }
    }

    private void Resend(long now)
    {
        for (var s = _localWindowStart; s != _localSequence; s = (s + 1) % MaxSequence)
        {
            var slot = s % Window;
            if (_pending[slot] is { } packet && now - _pendingSentAt[slot] >= _resendDelay)
            {
                _pendingSentAt[slot] = now;
                Queue(packet);
            }
        }
    }

    /// <summary>
    /// The receiving half of the reliable ordered channel: the acknowledgement field covers the last 64 sequence
    /// numbers from its start, which moves up when a packet arrives beyond it; early packets wait for the gap.
    /// </summary>
    private void OnReliable(ReadOnlyMemory<byte> memory)
    {
        var packet = memory.Span;
        int sequence = BinaryPrimitives.ReadUInt16LittleEndian(packet[1..]);
        if (sequence >= MaxSequence)
        {
            return;
        }

        var relative = Relative(sequence, _remoteWindowStart);
        if (Relative(sequence, _remoteSequence) > Window || relative < 0 || relative >= Window * 2)
        {
            return;
        }

        if (relative >= Window)
        {
            var newStart = (_remoteWindowStart + relative - Window + 1) % MaxSequence;
            BinaryPrimitives.WriteUInt16LittleEndian(_acks.AsSpan(1), (ushort)newStart);
            while (_remoteWindowStart != newStart)
            {
                var old = _remoteWindowStart % Window;
                _acks[ChanneledHeader + (old / 8)] &= (byte)~(1 << (old % 8));
                _remoteWindowStart = (_remoteWindowStart + 1) % MaxSequence;
            }
        }

        _mustSendAcks = true;
        var slot = sequence % Window;
        var bit = (byte)(1 << (slot % 8));
        if ((_acks[ChanneledHeader + (slot / 8)] & bit) != 0)
        {
            return;
        }

        _acks[ChanneledHeader + (slot / 8)] |= bit;
        if (sequence != _remoteSequence)
        {
            _early[slot] = packet.ToArray();
            return;
        }

        DeliverReliable(memory);
        _remoteSequence = (_remoteSequence + 1) % MaxSequence;
        while (_early[_remoteSequence % Window] is { } next)
        {
            _early[_remoteSequence % Window] = null;
            DeliverReliable(next);
            _remoteSequence = (_remoteSequence + 1) % MaxSequence;
        }
    }

    private void DeliverReliable(ReadOnlyMemory<byte> memory)
    {
        var packet = memory.Span;
        if ((packet[0] & 0x1F) == ReliableMergedKind)
        {
            for (var at = ChanneledHeader; at + 2 <= packet.Length;)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[at..]);
                at += 2;
                if (size == 0 || at + size > packet.Length)
                {
                    break;
                }

                Deliver(memory.Slice(at, size));
                at += size;
            }

            return;
        }

        if ((packet[0] & 0x80) == 0)
        {
            Deliver(memory[ChanneledHeader..]);
            return;
        }

        if (packet.Length < ChanneledHeader + FragmentHeader)
        {
            return;
        }

        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        int part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        int total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        if (total == 0 || part >= total)
        {
            return;
        }

        if (!_fragments.TryGetValue(id, out var parts) || parts.Length != total)
        {
            parts = new byte[]?[total];
            _fragments[id] = parts;
        }

        parts[part] = packet[(ChanneledHeader + FragmentHeader)..].ToArray();
        if (Array.IndexOf(parts, null) >= 0)
        {
            return;
        }

        _fragments.Remove(id);
        var whole = new byte[parts.Sum(p => p!.Length)];
        var offset = 0;
        foreach (var p in parts)
        {
            p!.CopyTo(whole, offset);
            offset += p.Length;
        }

        Deliver(whole);
    }

    private void Deliver(ReadOnlyMemory<byte> data)
    {
        if (_phase == Phase.Connected)
        {
            _events?.OnTransportReceived(data);
        }
    }

    /// <summary>Adds one packet to the datagram being merged, sending the datagram first if the packet does not fit.</summary>
    private void Queue(ReadOnlySpan<byte> packet)
    {
        if (1 + _mergePosition + 2 + packet.Length > Mtu)
        {
            SendMerged();
        }

        BinaryPrimitives.WriteUInt16LittleEndian(_merge.AsSpan(1 + _mergePosition), (ushort)packet.Length);
        packet.CopyTo(_merge.AsSpan(1 + _mergePosition + 2));
        _mergePosition += packet.Length + 2;
        _mergeCount++;
    }

    private void SendRaw(ReadOnlySpan<byte> datagram)
    {
        // A full send buffer drops the datagram as a lossy network would; the reliable channel resends.
        _ = _socket?.Send(datagram, SocketFlags.None, out _);
    }

    private void Close(DisconnectCause cause, string message)
    {
        if (_phase == Phase.Closed)
        {
            return;
        }

        _phase = Phase.Closed;
        _events?.OnTransportDisconnected(cause, message);
    }
}
