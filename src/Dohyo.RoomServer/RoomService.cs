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
internal sealed partial class RoomService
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

    public int PeerCount => Volatile.Read(ref _peerCount);

    /// <summary>Receives one line per refused peer or unexpected fault; never message contents.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Decides on a connect request: null admits the peer, anything else is the reason to send back with the refusal.
    /// <paramref name="remote"/> is null for a link inside this process.
    /// </summary>
    public byte[]? Admit(ReadOnlyMemory<byte> request, IPEndPoint? remote)
    {
        try
        {
            return Refusal(request, remote);
        }
        catch (Exception e)
        {
            Log?.Invoke($"unexpected fault on a connect request: {e.GetType().Name}: {e.Message}");
            return ConnectCodec.EncodeReason(DisconnectCause.DisconnectByServerLogic, "server fault");
        }
    }

    /// <summary>A peer the transport has connected after <see cref="Admit"/> let it in.</summary>
    public Session Open(IPeerLink link)
    {
        Interlocked.Increment(ref _peerCount);
        return new Session(link) { WindowStart = _time.GetTimestamp() };
    }

    /// <summary>The peer is gone (it left, timed out, or was kicked): it leaves its room. Later calls do nothing.</summary>
    public void Close(Session session)
    {
        if (!session.TryClose())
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
            Log?.Invoke($"unexpected fault, peer {session.Link.Address} dropped: {e.GetType().Name}: {e.Message}");
            Kick(session, DisconnectCause.DisconnectByServerLogic, "server fault");
        }
    }

    private byte[]? Refusal(ReadOnlyMemory<byte> data, IPEndPoint? remote)
    {
        var parsed = ConnectCodec.DecodeRequest(data, _settings.MaxStringLength);
        if (parsed is not { } r)
        {
            return Refuse(DisconnectCause.InvalidMessage, "malformed connect request");
        }

        if (r.Version != RoomProtocol.Version)
        {
            return Refuse(DisconnectCause.ProtocolVersionMismatch, $"protocol version {r.Version} is not supported, the server speaks {RoomProtocol.Version}");
        }

        if (!string.Equals(r.AppKey, _settings.ApplicationKey, StringComparison.Ordinal))
        {
            return Refuse(DisconnectCause.InvalidApplicationKey, "invalid application key");
        }

        if (Volatile.Read(ref _peerCount) >= _settings.MaxPeers)
        {
            return Refuse(DisconnectCause.ServerFull, "server full");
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
                return Refuse(DisconnectCause.CustomAuthenticationFailed, "custom authentication failed");
            }
        }

        return null;
    }

    private static byte[] Refuse(DisconnectCause cause, string message) => ConnectCodec.EncodeReason(cause, message);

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

        Log?.Invoke($"disconnecting {session.Link.Address}: {message}");
        Close(session);
        session.Link.Disconnect(ConnectCodec.EncodeReason(cause, message));
    }

    private static void Send(Session to, ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (!to.Closed)
        {
            to.Link.Send(data, reliable);
        }
    }

    /// <summary>Sends one message to every member of a room, or to all but one of them.</summary>
    private static void Broadcast(ServerRoom room, ReadOnlySpan<byte> data, Session? except = null, bool reliable = true)
    {
        foreach (var m in room.Members)
        {
            if (m != except)
            {
                Send(m, data, reliable);
            }
        }
    }

    private static void Send(Session to, IWireMessage message) => Send(to, Wire.Encode(message).Span);

    private static void Fail(Session session, OpCode op, RoomErrorCode code, string message) => Send(session, new ErrorEvent(op, code, message));
}
