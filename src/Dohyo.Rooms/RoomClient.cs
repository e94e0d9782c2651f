using System.Buffers.Binary;
using System.Numerics;
using Dohyo.Rooms.Protocol;
using Dohyo.Rooms.Transport;

namespace Dohyo.Rooms;

/// <summary>
/// The game's side of the room service. Online, events are raised from <see cref="Service"/>, which the game loop
/// calls once per frame; in offline mode every call is answered locally and its callbacks are raised inside the call.
/// </summary>
public partial class RoomClient : IDisposable
{
    /// <summary>The owner of scene views (ids below <see cref="RoomProtocol.ViewIdsPerActor"/>): the master client speaks for them.</summary>
    public const int SceneOwner = 0;

    private readonly TimeProvider _time;
    private readonly long _epoch;
    private readonly TransportEvents _transportEvents;
    private readonly Dictionary<int, SpawnInfo> _spawns = [];
    private readonly ClockEstimate _clock = new();
    private IRoomCallbacks[] _listeners = [];
    private IRoomTransport? _transport;
    private bool _offline;
    private bool _disconnectRequested;
    private int _viewSerial;
    private double _nextTimeSync;
    private int _timeSyncsSent;
    private double _lastServiceTime;
    private int _clockGeneration;
    private byte[] _syncBuffer = new byte[256];

    public RoomClient(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _epoch = _time.GetTimestamp();
        _transportEvents = new TransportEvents(this);
    }

    /// <summary>The application key the server expects.</summary>
    public string AppKey { get; set; } = "dohyo";

    /// <summary>Handed to the server's authentication hook, if it has one.</summary>
    public string? AuthToken { get; set; }

    public string NickName { get; set; } = string.Empty;

    /// <summary>How often the server clock estimate is refreshed, in seconds.</summary>
    public double TimeSyncInterval { get; set; } = 1.0;

    /// <summary>When on, the master client's <see cref="LoadLevel"/> reaches this peer as <see cref="IRoomCallbacks.OnLevelLoadRequested"/>.</summary>
    public bool AutomaticallySyncScene { get; set; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    public bool IsConnected => State != ClientState.Disconnected && State != ClientState.Connecting;

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public Room? CurrentRoom { get; private set; }

    /// <summary>This peer's player: exists from connection on; its properties go with every join.</summary>
    public Player? LocalPlayer { get; private set; }

    public bool IsMasterClient => LocalPlayer?.IsMasterClient ?? false;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>Players of the current room in actor-number order, empty outside a room.</summary>
    public IReadOnlyList<Player> PlayerList => CurrentRoom?.Players ?? [];

    /// <summary>Spawned objects alive in the current room, by view id.</summary>
    public IReadOnlyDictionary<int, SpawnInfo> Spawns => _spawns;

    /// <summary>The scene the room's master client last loaded for the room, if any.</summary>
    public string? RoomLevel { get; private set; }

    public int RoundTripTime => _transport?.RoundTripTime ?? 0;

    /// <summary>
    /// The room service's clock in seconds: the server's, estimated from round trips, the same on every peer within
    /// a few milliseconds (read exactly when the service runs in this process); in offline mode the local clock.
    /// </summary>
    public double ServiceTime
    {
        get
        {
            if (!_offline && _transport?.ServiceClock is { } exact)
            {
                _lastServiceTime = exact;
                return exact;
            }

            var local = LocalSeconds();
            var t = _offline || !_clock.HasEstimate ? local : local + _clock.Offset;
            if (_clock.Generation != _clockGeneration)
            {
                // A fresh estimate (or a new connection) may move the clock either way; smoothing alone never runs it backwards.
                _clockGeneration = _clock.Generation;
                _lastServiceTime = t;
            }

            if (t < _lastServiceTime)
            {
                t = _lastServiceTime;
            }

            _lastServiceTime = t;
            return t;
        }
    }

    /// <summary>
    /// How far <see cref="ServiceTime"/> may be from the service's clock, in seconds, as the round trips it was
    /// estimated from bound it; 0 when the clock is read exactly (offline, or a service in this process).
    /// </summary>
    internal double ServiceTimeUncertainty => _offline || _transport?.ServiceClock is not null || !_clock.HasEstimate ? 0 : _clock.Uncertainty;

    /// <summary>
    /// Offline mode: no socket, the local peer is the only member and the master client. Turning it on raises
    /// <see cref="IRoomCallbacks.OnConnectedToMaster"/> inside the setter.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline)
            {
                return;
            }

            if (!value)
            {
                ResetConnection();
                _offline = false;
                return;
            }

            if (State != ClientState.Disconnected && _disconnectRequested)
            {
                // A disconnect asked for in the same frame: finish it now rather than report it later, offline.
                ResetConnection();
                Raise(l => l.OnDisconnected(DisconnectCause.DisconnectByClientLogic));
            }

            if (State != ClientState.Disconnected)
            {
                throw new InvalidOperationException("disconnect before switching to offline mode");
            }

            _offline = true;
            _transport = new OfflineTransport(LocalSeconds);
            _transport.Connect(_transportEvents, ReadOnlyMemory<byte>.Empty);
            LocalPlayer = CreatePlayer(NickName, 0, true, null);
            State = ClientState.ConnectedToMaster;
            Raise(l => l.OnConnectedToMaster());
        }
    }

    public void AddCallbackTarget(IRoomCallbacks listener)
    {
        if (Array.IndexOf(_listeners, listener) < 0)
        {
            _listeners = [.. _listeners, listener];
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    /// <summary>Connects over UDP. False if already connected or offline.</summary>
    public bool Connect(string host, int port) => Connect(new LiteNetTransport(host, port));

    /// <summary>Connects through the given transport; the client owns and disposes it.</summary>
    public bool Connect(IRoomTransport transport)
    {
        if (State != ClientState.Disconnected || _offline)
        {
            transport.Dispose();
            return false;
        }

        _transport = transport;
        _disconnectRequested = false;
        _timeSyncsSent = 0;
        _clock.Reset();
        State = ClientState.Connecting;
        LocalPlayer = CreatePlayer(NickName, 0, true, null);
        transport.Connect(_transportEvents, ConnectCodec.EncodeRequest(AppKey, RoomProtocol.Version, AuthToken));
        return true;
    }

    /// <summary>Leaves the room and the server. <see cref="IRoomCallbacks.OnDisconnected"/> follows (offline: inside this call).</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            ResetConnection();
            _offline = false;
            Raise(l => l.OnDisconnected(DisconnectCause.DisconnectByClientLogic));
            return;
        }

        if (_transport is null)
        {
            return;
        }

        _disconnectRequested = true;
        _transport.Disconnect();
    }

    /// <summary>Delivers what arrived since the last call and sends what is queued. Call once per frame.</summary>
    public void Service()
    {
        if (_transport is null || _offline)
        {
            return;
        }

        _transport.Poll();
        if (_transport is not null && State != ClientState.Disconnected && _clock.Connected)
        {
            var now = LocalSeconds();
            if (now >= _nextTimeSync)
            {
                SendTimeRequest(now);
            }
        }

        _transport?.Flush();
    }

    public bool CreateRoom(string roomName, RoomOptions? options = null)
    {
        if (State != ClientState.ConnectedToMaster || LocalPlayer is null)
        {
            return false;
        }

        options ??= new RoomOptions();
        State = ClientState.Joining;
        Send(new CreateRoomRequest(roomName, options.MaxPlayers, options.IsOpen, options.IsVisible, Copy(options.CustomRoomProperties),
            options.CustomRoomPropertiesForLobby, NickName, LocalProperties()));
        return true;
    }

    /// <summary>Joins a room by name. An empty name is refused here, with no callback.</summary>
    public bool JoinRoom(string roomName)
    {
        if (State != ClientState.ConnectedToMaster || LocalPlayer is null || string.IsNullOrEmpty(roomName))
        {
            return false;
        }

        State = ClientState.Joining;
        Send(new JoinRoomRequest(roomName, NickName, LocalProperties()));
        return true;
    }

    /// <summary>Joins an open room whose lobby-visible properties hold every expected value; 0 players means any size.</summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?>? expectedProperties = null, int expectedMaxPlayers = 0)
    {
        if (State != ClientState.ConnectedToMaster || LocalPlayer is null)
        {
            return false;
        }

        State = ClientState.Joining;
        Send(new JoinRandomRequest(Copy(expectedProperties), expectedMaxPlayers, NickName, LocalProperties()));
        return true;
    }

    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            return false;
        }

        State = ClientState.Leaving;
        Send(new LeaveRoomRequest());
        return true;
    }

    /// <summary>
    /// Merges properties into a player's (null removes a key). In a room the change reaches every member, this one
    /// included, through <see cref="IRoomCallbacks.OnPlayerPropertiesUpdate"/>. Outside a room it only changes the
    /// local player's set, which goes with the next join. A player that exists on this peer only is updated at once.
    /// </summary>
    public bool SetPlayerCustomProperties(Player player, IReadOnlyDictionary<string, object?> properties)
    {
        CheckValues(properties);
        if (player.IsLocalOnly)
        {
            player.MergeProperties(properties);
            var changed = Copy(properties);
            Raise(l => l.OnPlayerPropertiesUpdate(player, changed));
            return true;
        }

        if (!InRoom)
        {
            if (player != LocalPlayer)
            {
                return false;
            }

            player.MergeProperties(properties);
            return true;
        }

        Send(new SetPlayerPropertiesRequest(player.ActorNumber, Copy(properties)));
        return true;
    }

    /// <summary>Merges room properties; every member, this one included, gets <see cref="IRoomCallbacks.OnRoomPropertiesUpdate"/>.</summary>
    public bool SetRoomCustomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        CheckValues(properties);
        if (!InRoom)
        {
            return false;
        }

        Send(new SetRoomPropertiesRequest(Copy(properties)));
        return true;
    }

    /// <summary>
    /// Sends a call by method name through a view. Arguments: bool, int, long, float, double, string, byte[] and
    /// arrays of int, float, double, bool, string. With <see cref="RpcTarget.All"/> this peer runs it inside the call.
    /// </summary>
    public bool SendRemoteCall(int viewId, string method, RpcTarget target, params object?[] args)
    {
        foreach (var a in args)
        {
            if (!Wire.IsSupported(a))
            {
                throw new ArgumentException($"argument of type {a!.GetType().Name} cannot be sent", nameof(args));
            }
        }

        if (!InRoom || LocalPlayer is null)
        {
            return false;
        }

        if (target == RpcTarget.All && !_offline)
        {
            RaiseCall(new CallEvent(LocalPlayer.ActorNumber, viewId, method, args, ServiceTime));
            target = RpcTarget.Others;
        }

        Send(new CallRequest(viewId, method, target, args));
        return true;
    }

    /// <summary>Next free view id of the local player: actor * 1000 + n.</summary>
    public int AllocateViewId()
    {
        if (!InRoom || LocalPlayer is null)
        {
            throw new InvalidOperationException("view ids are allocated inside a room");
        }

        for (var i = 0; i < RoomProtocol.ViewIdsPerActor - 1; i++)
        {
            _viewSerial = (_viewSerial % (RoomProtocol.ViewIdsPerActor - 1)) + 1;
            var id = (LocalPlayer.ActorNumber * RoomProtocol.ViewIdsPerActor) + _viewSerial;
            if (!_spawns.ContainsKey(id))
            {
                return id;
            }
        }

        throw new InvalidOperationException("no free view id");
    }

    /// <summary>
    /// Spawns a networked object by template name, owned by the local player. <see cref="IRoomCallbacks.OnSpawned"/>
    /// runs here at once and on every other member when the spawn arrives; late joiners get it on joining.
    /// </summary>
    public SpawnInfo? Spawn(string template, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!InRoom || LocalPlayer is null)
        {
            return null;
        }

        data ??= [];
        var spawn = new SpawnInfo(AllocateViewId(), template, position, rotation, LocalPlayer.ActorNumber, data);
        _spawns[spawn.ViewId] = spawn;
        Raise(l => l.OnSpawned(spawn));
        Send(new SpawnRequest(spawn.ViewId, template, position, rotation, data));
        return spawn;
    }

    /// <summary>Removes an object this peer spawned, here at once and on every other member.</summary>
    public bool Despawn(int viewId)
    {
        if (!InRoom || LocalPlayer is null || !_spawns.TryGetValue(viewId, out var spawn) || spawn.OwnerActor != LocalPlayer.ActorNumber)
        {
            return false;
        }

        _spawns.Remove(viewId);
        Raise(l => l.OnDespawned(spawn));
        Send(new DespawnRequest(viewId));
        return true;
    }

    /// <summary>
    /// Loads a scene: here at once through <see cref="IRoomCallbacks.OnLevelLoadRequested"/>; from the master client
    /// also on every member with automatic scene synchronisation, late joiners included.
    /// </summary>
    public void LoadLevel(string sceneName)
    {
        Raise(l => l.OnLevelLoadRequested(sceneName));
        if (InRoom && IsMasterClient)
        {
            RoomLevel = sceneName;
            Send(new LoadLevelRequest(sceneName));
        }
    }

    /// <summary>The newest state of one stream of a view the local player owns (sequenced: late packets are dropped).</summary>
    public void SendSync(int viewId, byte stream, ReadOnlySpan<byte> payload) => SendStream(OpCode.Sync, viewId, stream, payload, false);

    /// <summary>An event of a view's stream, reliable and in order with everything else this peer sends.</summary>
    public void SendSyncEvent(int viewId, byte stream, ReadOnlySpan<byte> payload) => SendStream(OpCode.SyncEvent, viewId, stream, payload, true);

    /// <summary>The player that owns a view: for spawned views the spawner, for scene views the master client.</summary>
    public Player? GetViewOwner(int viewId)
    {
        var actor = OwnerActorOf(viewId);
        return CurrentRoom?.GetPlayer(actor == SceneOwner ? CurrentRoom.MasterClientId : actor);
    }

    /// <summary>True when the local peer owns the view (for scene views: when it is the master client).</summary>
    public bool IsMine(int viewId)
    {
        var owner = GetViewOwner(viewId);
        return owner is not null && owner == LocalPlayer;
    }

    public static int OwnerActorOf(int viewId) => viewId / RoomProtocol.ViewIdsPerActor;

    /// <summary>Adds a player that this peer made itself (a computer-driven stand-in) to the current room, on this peer only.</summary>
    public void AddLocalPlayer(Player player)
    {
        if (CurrentRoom is null)
        {
            throw new InvalidOperationException("not in a room");
        }

        player.IsLocalOnly = true;
        CurrentRoom.AddPlayer(player);
    }

    public void Dispose()
    {
        _transport?.Dispose();
        _transport = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Makes every player object this client uses; override to use a player type of your own.</summary>
    protected virtual Player CreatePlayer(string actorName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? actorProperties) =>
        new(actorName, actorNumber, isLocal, actorProperties);

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?>? props)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (props is not null)
        {
            foreach (var (k, v) in props)
            {
                d[k] = v;
            }
        }

        return d;
    }

    private static void CheckValues(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var (key, value) in properties)
        {
            if (!Wire.IsSupported(value))
            {
                throw new ArgumentException($"property '{key}' has a type that cannot be sent: {value!.GetType().Name}", nameof(properties));
            }
        }
    }

    private Dictionary<string, object?> LocalProperties()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (LocalPlayer is not null)
        {
            foreach (var (k, v) in LocalPlayer.CustomProperties)
            {
                d[k] = v;
            }
        }

        return d;
    }

    private double LocalSeconds() => _time.GetElapsedTime(_epoch).TotalSeconds;

    private void Send(IWireMessage message)
    {
        if (_transport is null)
        {
            return;
        }

        var data = Wire.Encode(message);
        _transport.Send(data.Span, true);
    }

    private void SendStream(OpCode op, int viewId, byte stream, ReadOnlySpan<byte> payload, bool reliable)
    {
        if (!InRoom || _transport is null || _offline)
        {
            return;
        }

        var size = RoomProtocol.SyncHeaderSize + payload.Length;
        if (_syncBuffer.Length < size)
        {
            _syncBuffer = new byte[Math.Max(size, _syncBuffer.Length * 2)];
        }

        _syncBuffer[0] = (byte)op;
        BinaryPrimitives.WriteInt32LittleEndian(_syncBuffer.AsSpan(1), viewId);
        _syncBuffer[5] = stream;
        payload.CopyTo(_syncBuffer.AsSpan(RoomProtocol.SyncHeaderSize));
        _transport.Send(_syncBuffer.AsSpan(0, size), reliable);
    }

    private void SendTimeRequest(double now)
    {
        _timeSyncsSent++;
        _nextTimeSync = now + (_timeSyncsSent < 5 ? Math.Min(0.1, TimeSyncInterval) : TimeSyncInterval);
        Send(new TimeRequest(now));
    }

    private void Raise(Action<IRoomCallbacks> call)
    {
        foreach (var l in _listeners)
        {
            call(l);
        }
    }

    private void ResetConnection()
    {
        _transport?.Dispose();
        _transport = null;
        CurrentRoom = null;
        LocalPlayer = null;
        RoomLevel = null;
        _spawns.Clear();
        _clock.Reset();
        _lastServiceTime = 0;
        State = ClientState.Disconnected;
    }

    private sealed class TransportEvents(RoomClient client) : ITransportEvents
    {
        public void OnTransportConnected() => client.OnConnected();

        public void OnTransportReceived(ReadOnlyMemory<byte> data) => client.OnReceived(data);

        public void OnTransportDisconnected(DisconnectCause cause, string message) => client.OnDisconnectedByTransport(cause, message);
    }
}
