using System.Net;
using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;

namespace Dohyo.RoomServer;

/// <summary>
/// The room logic: admission, rooms, properties, calls, spawns, scene loads and sync relays. It knows its peers
/// only as <see cref="IPeerLink"/>s, so the same logic serves UDP sockets (<see cref="RoomServer"/>) and in-process
/// links on a manual clock (<see cref="InProcess.InProcessRoomService"/>). Safe to call from several threads: each
/// session's messages come one at a time, rooms and the directory are locked.
/// </summary>
internal sealed partial class RoomService : IDisposable
{
    private readonly RoomServerSettings _settings;
    private readonly TimeProvider _time;
    private readonly Func<AuthenticationRequest, bool>? _authenticate;
    private readonly long _epoch;
    private readonly long _rateWindow;
    private readonly WireLimits _limits;
    private readonly Lock _directoryLock = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = [];
    private readonly Dictionary<IPAddress, int> _peersByAddress = [];
    private readonly BadInputLog _badInput;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Session> _overflowed = new();
    private int _peerCount;

    public RoomService(RoomServerSettings settings, TimeProvider time, Func<AuthenticationRequest, bool>? authenticate)
    {
        _settings = settings;
        _time = time;
        _authenticate = authenticate;
        _epoch = _time.GetTimestamp();
        _rateWindow = _time.TimestampFrequency;
        _limits = new WireLimits
        {
            MaxStringLength = _settings.MaxStringLength,
            MaxArrayLength = _settings.MaxArrayLength,
            MaxProperties = _settings.MaxProperties,
            MaxArguments = _settings.MaxArguments,
            MaxBufferedEvents = _settings.MaxBufferedEventsPerRoom,
            MaxPlayers = _settings.MaxPlayersPerRoom,
        };
        _badInput = new BadInputLog(time, TimeSpan.FromMilliseconds(Math.Max(1, settings.BadInputLogIntervalMs)), () => Log);
    }

    /// <summary>Seconds since the service started, on its clock: what clients read as service time.</summary>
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

    /// <summary>Connected peers, and those admitted whose connection is being opened.</summary>
    public int PeerCount => Volatile.Read(ref _peerCount);

    /// <summary>
    /// Receives a line per unexpected fault, and lines about refused peers and peers dropped for bad input at most
    /// one per source address in <see cref="RoomServerSettings.BadInputLogIntervalMs"/> (then a count); never
    /// message contents, and text a peer chose only escaped.
    /// </summary>
    public Action<string>? Log { get; set; }

    /// <summary>Bad input from a source, for the throttled log: what a transport saw before any session existed.</summary>
    public void ReportBadInput(string source, string what) => _badInput.Report(source, what);

    /// <summary>
    /// Decides on a connect request: null admits the peer, anything else is the reason to send back with the refusal.
    /// An admitted peer holds a place (among all peers and those of its address) until <see cref="Close"/>, or until
    /// <see cref="Withdraw"/> if its connection never opens. <paramref name="remote"/> is null for a link inside this
    /// process. The cheap checks come first, so a flood of refused requests costs little.
    /// </summary>
    public byte[]? Admit(ReadOnlyMemory<byte> request, IPEndPoint? remote)
    {
        var source = remote?.Address.ToString() ?? "in-process link";
        byte[]? refusal;
        try
        {
            refusal = Refusal(request, remote, source);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault on a connect request from {source}: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            refusal = ConnectCodec.EncodeReason(DisconnectCause.DisconnectByServerLogic, "server fault");
        }

        return refusal;
    }

    /// <summary>Gives back the place of an admitted peer whose connection did not open.</summary>
    public void Withdraw(IPEndPoint? remote) => Release(remote?.Address);

    /// <summary>A peer the transport has connected after <see cref="Admit"/> let it in.</summary>
    public Session Open(IPeerLink link, IPEndPoint? remote = null) =>
        new(link, remote?.Address, remote?.Address.ToString() ?? link.Address) { WindowStart = _time.GetTimestamp() };

    public void Dispose() => _badInput.Dispose();

    /// <summary>The peer is gone (it left, timed out, or was kicked): it leaves its room. Later calls do nothing.</summary>
    public void Close(Session session)
    {
        if (!session.TryClose())
        {
            return;
        }

        Release(session.Address);
        session.Link.Release();
        try
        {
            LeaveCurrentRoom(session, false);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault while {session.Link.Address} left: {e.GetType().Name}: {LogText.Escape(e.Message)}");
        }

        DropOverflowed();
    }

    /// <summary>One whole message from a peer; the memory is read during the call only.</summary>
    public void Receive(Session session, ReadOnlyMemory<byte> data)
    {
        if (session.Closed)
        {
            return;
        }

        try
        {
            if (!WithinLimits(session, data.Length))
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
            Log?.Invoke($"unexpected fault, peer {session.Link.Address} dropped: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            Kick(session, DisconnectCause.DisconnectByServerLogic, "server fault");
        }

        DropOverflowed();
    }

    private byte[]? Refusal(ReadOnlyMemory<byte> data, IPEndPoint? remote, string source)
    {
        var parsed = ConnectCodec.DecodeRequest(data, _settings.MaxStringLength);
        if (parsed is not { } r)
        {
            return Refuse(source, DisconnectCause.InvalidMessage, "malformed connect request");
        }

        if (r.Version != RoomProtocol.Version)
        {
            return Refuse(source, DisconnectCause.ProtocolVersionMismatch, $"protocol version {r.Version} is not supported, the server speaks {RoomProtocol.Version}");
        }

        if (!string.Equals(r.AppKey, _settings.ApplicationKey, StringComparison.Ordinal))
        {
            return Refuse(source, DisconnectCause.InvalidApplicationKey, "invalid application key");
        }

        if (!Reserve(remote?.Address, out var full))
        {
            return Refuse(source, full, full == DisconnectCause.ServerFull ? "server full" : $"more than {_settings.MaxPeersPerAddress} connections from one address");
        }

        if (_authenticate is not null)
        {
            bool accepted;
            try
            {
                accepted = _authenticate(new AuthenticationRequest(r.AuthToken, remote));
            }
            catch (Exception e)
            {
                Log?.Invoke($"authentication hook failed: {e.GetType().Name}");
                accepted = false;
            }

            if (!accepted)
            {
                Release(remote?.Address);
                return Refuse(source, DisconnectCause.CustomAuthenticationFailed, "custom authentication failed");
            }
        }

        return null;
    }

    /// <summary>Takes a place among all peers and among those of the address, or says which limit is reached.</summary>
    private bool Reserve(IPAddress? address, out DisconnectCause full)
    {
        full = DisconnectCause.None;
        lock (_peersByAddress)
        {
            if (_peerCount >= _settings.MaxPeers)
            {
                full = DisconnectCause.ServerFull;
                return false;
            }

            if (address is not null)
            {
                _peersByAddress.TryGetValue(address, out var n);
                if (n >= _settings.MaxPeersPerAddress)
                {
                    full = DisconnectCause.TooManyConnectionsFromAddress;
                    return false;
                }

                _peersByAddress[address] = n + 1;
            }

            _peerCount++;
            return true;
        }
    }

    private void Release(IPAddress? address)
    {
        lock (_peersByAddress)
        {
            _peerCount--;
            if (address is not null && _peersByAddress.TryGetValue(address, out var n))
            {
                if (n <= 1)
                {
                    _peersByAddress.Remove(address);
                }
                else
                {
                    _peersByAddress[address] = n - 1;
                }
            }
        }
    }

    private byte[] Refuse(string source, DisconnectCause cause, string message)
    {
        _badInput.Report(source, $"connect refused: {message}");
        return ConnectCodec.EncodeReason(cause, message);
    }

    /// <summary>Size and rate limits; a peer over either is disconnected. The rate is counted on the service's clock.</summary>
    private bool WithinLimits(Session session, int size)
    {
        if (size > _settings.MaxMessageSize)
        {
            Kick(session, DisconnectCause.InvalidMessage, $"message of {size} bytes is over the limit of {_settings.MaxMessageSize}");
            return false;
        }

        var now = _time.GetTimestamp();
        if (now - session.WindowStart >= _rateWindow)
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

        _badInput.Report(session.Source, $"disconnecting {session.Link.Address}: {message}");
        Close(session);
        session.Link.Disconnect(ConnectCodec.EncodeReason(cause, message));
    }

    private void Send(Session to, ReadOnlySpan<byte> data, bool reliable = true, PropertyKeys replaces = default)
    {
        if (!to.Closed && !to.Link.Send(data, reliable, replaces) && to.TryMarkOverflowed())
        {
            // Sends happen under room locks; the peer is let go once the message that overflowed it is handled.
            _overflowed.Enqueue(to);
        }
    }

    /// <summary>Sends one message to every member of a room, or to all but one of them.</summary>
    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> data, Session? except = null, bool reliable = true, PropertyKeys replaces = default)
    {
        foreach (var m in room.Members)
        {
            if (m != except)
            {
                Send(m, data, reliable, replaces);
            }
        }
    }

    /// <summary>Disconnects the peers whose backlog overflowed; called outside every lock.</summary>
    private void DropOverflowed()
    {
        while (_overflowed.TryDequeue(out var slow))
        {
            Kick(slow, DisconnectCause.ReceiverTooSlow, $"more than {_settings.MaxReliableBacklogBytes} bytes waited for this peer: its connection does not keep up with its room");
        }
    }

    private void Send(Session to, IWireMessage message) => Send(to, Wire.Encode(message).Span);

    private void Fail(Session session, OpCode op, RoomErrorCode code, string message) => Send(session, new ErrorEvent(op, code, message));
}
