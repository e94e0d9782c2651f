using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Rooms;
using Dohyo.Rooms.Transport;

namespace Dohyo.Game.Platform;

/// <summary>
/// The room service inside one game: owns the <see cref="RoomClient"/> (on the game's clock),
/// connects it to the game's room service, serves it once per frame so its callbacks arrive
/// on the main thread between frames, hands them to every enabled <see cref="NetworkBehaviour"/>
/// (and other registered listeners), builds networked spawns from the game's templates, runs
/// remote calls by name on the operations marked <see cref="RpcAttribute"/> of their view's
/// object, feeds the sync streams to the views' sync components, and loads the scenes the
/// master client loads for the room.
/// </summary>
public sealed class NetworkService : EngineSystem, IRoomCallbacks
{
    /// <summary>How long a remote call for a view that does not exist yet is held (the scene that has it may still be loading).</summary>
    public const double PendingCallLifetime = 10.0;

    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly List<IRoomCallbacks> _listeners = [];
    private readonly List<PendingCall> _pending = [];
    private readonly List<IRoomCallbacks> _routing = [];
    private RoomClient? _client;

    public override int Order => -100;

    /// <summary>The room client of this game, created on first use.</summary>
    public RoomClient Client
    {
        get
        {
            if (_client is null)
            {
                _client = ClientFactory?.Invoke(Context.Clock) ?? new RoomClient(Context.Clock);
                _client.AddCallbackTarget(this);
            }

            return _client;
        }
    }

    /// <summary>Makes the room client (a test or the game can supply a subclass with its own player factory). Set before first use.</summary>
    public Func<TimeProvider, RoomClient>? ClientFactory { get; set; }

    /// <summary>The room service's UDP address, "host:port", that <see cref="Connect"/> goes to (from the game's settings).</summary>
    public string? ServiceAddress { get; set; }

    /// <summary>
    /// Opens a link to the room service for <see cref="Connect"/> instead of UDP to <see cref="ServiceAddress"/>:
    /// a lockstep network sets it to its in-process service.
    /// </summary>
    public Func<IRoomTransport>? TransportFactory { get; set; }

    /// <summary>The networked views alive in this game, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkView> Views => _views;

    /// <summary>Remote calls waiting for their view to appear.</summary>
    public int PendingCallCount => _pending.Count;

    /// <summary>
    /// Connects to this game's room service: the link of <see cref="TransportFactory"/> when set, else UDP to
    /// <see cref="ServiceAddress"/>. False when already connected or offline, or (with a line in the log) when no
    /// service is configured; otherwise <see cref="IRoomCallbacks.OnConnectedToMaster"/> or
    /// <see cref="IRoomCallbacks.OnDisconnected"/> follows.
    /// </summary>
    public bool Connect()
    {
        if (Client.State != ClientState.Disconnected || Client.OfflineMode)
        {
            return false;
        }

        if (TransportFactory is { } factory)
        {
            return Client.Connect(factory());
        }

        if (ServiceAddress is not { } address)
        {
            Context.Log.Error("cannot connect: no room service address is configured");
            return false;
        }

        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is 0 or > 65535)
        {
            Context.Log.Error($"cannot connect: the room service address '{address}' is not host:port");
            return false;
        }

        return Client.Connect(address[..colon], port);
    }

    /// <summary>
    /// Adds a listener that is not a <see cref="NetworkBehaviour"/> (those hear the callbacks whenever they are
    /// enabled on an active object, without registering).
    /// </summary>
    public void AddCallbackTarget(IRoomCallbacks listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks listener) => _listeners.Remove(listener);

    /// <summary>Spawns a template on every peer of the room, owned by this peer; gives this peer's copy.</summary>
    public SceneObject? Spawn(string template, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!Context.Templates.Contains(template))
        {
            Context.Log.Error($"cannot spawn '{template}' through the room service: no template has that name");
            return null;
        }

        var spawn = Client.Spawn(template, position, rotation, data);
        if (spawn is null)
        {
            Context.Log.Error($"cannot spawn '{template}': not in a room");
            return null;
        }

        return _views.TryGetValue(spawn.ViewId, out var view) ? view.SceneObject : null;
    }

    /// <summary>Removes an object this peer spawned, on every peer.</summary>
    public bool Despawn(SceneObject sceneObject) =>
        sceneObject.GetComponent<NetworkView>() is { } view && Client.Despawn(view.ViewId);

    internal bool RegisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != view && !existing.IsMissing())
        {
            Context.Log.Error($"view id {view.ViewId} of '{view.Name}' is already used by '{existing.Name}'");
            return false;
        }

        _views[view.ViewId] = view;
        return true;
    }

    internal void UnregisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing == view)
        {
            _views.Remove(view.ViewId);
        }
    }

    protected override void FrameStart()
    {
        DeliverPending();
        _client?.Service();
    }

    protected override void Shutdown()
    {
        if (_client is not null)
        {
            _client.RemoveCallbackTarget(this);
            _client.Dispose();
            _client = null;
        }
    }

    void IRoomCallbacks.OnConnectedToMaster() => Route(static l => l.OnConnectedToMaster());

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause)
    {
        _pending.Clear();
        Route(l => l.OnDisconnected(cause));
    }

    void IRoomCallbacks.OnCustomAuthenticationFailed(string debugMessage) => Route(l => l.OnCustomAuthenticationFailed(debugMessage));

    void IRoomCallbacks.OnCreatedRoom() => Route(static l => l.OnCreatedRoom());

    void IRoomCallbacks.OnCreateRoomFailed(RoomErrorCode code, string message) => Route(l => l.OnCreateRoomFailed(code, message));

    void IRoomCallbacks.OnJoinedRoom() => Route(static l => l.OnJoinedRoom());

    void IRoomCallbacks.OnJoinRoomFailed(RoomErrorCode code, string message) => Route(l => l.OnJoinRoomFailed(code, message));

    void IRoomCallbacks.OnJoinRandomFailed(RoomErrorCode code, string message) => Route(l => l.OnJoinRandomFailed(code, message));

    void IRoomCallbacks.OnLeftRoom()
    {
        _pending.Clear();
        Route(static l => l.OnLeftRoom());
    }

    void IRoomCallbacks.OnPlayerEnteredRoom(Player newPlayer) => Route(l => l.OnPlayerEnteredRoom(newPlayer));

    void IRoomCallbacks.OnPlayerLeftRoom(Player otherPlayer) => Route(l => l.OnPlayerLeftRoom(otherPlayer));

    void IRoomCallbacks.OnMasterClientSwitched(Player newMasterClient) => Route(l => l.OnMasterClientSwitched(newMasterClient));

    void IRoomCallbacks.OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps) =>
        Route(l => l.OnPlayerPropertiesUpdate(targetPlayer, changedProps));

    void IRoomCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged) =>
        Route(l => l.OnRoomPropertiesUpdate(propertiesThatChanged));

    void IRoomCallbacks.OnOperationFailed(RoomErrorCode code, string message)
    {
        Context.Log.Warning($"the room service refused an operation: {code} {message}");
        Route(l => l.OnOperationFailed(code, message));
    }

    void IRoomCallbacks.OnLevelLoadRequested(string sceneName)
    {
        Context.Scenes.LoadScene(sceneName);
        Route(l => l.OnLevelLoadRequested(sceneName));
    }

    void IRoomCallbacks.OnRemoteCall(RemoteCall call)
    {
        // calls keep their order: one behind a held call for the same view waits with it
        if (!_views.ContainsKey(call.ViewId) || HasPendingFor(call.ViewId))
        {
            _pending.Add(new PendingCall(call, Context.Time.UnscaledElapsed + PendingCallLifetime));
            return;
        }

        Run(call);
    }

    void IRoomCallbacks.OnSpawned(SpawnInfo spawn)
    {
        if (_views.ContainsKey(spawn.ViewId))
        {
            return;
        }

        var built = Context.Templates.Spawn(spawn.Template, spawn.Position, spawn.Rotation, beforeAwake: root =>
        {
            var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
            view.ViewId = spawn.ViewId;
            view.InstantiationData = spawn.Data;
        });

        if (built is null)
        {
            Context.Log.Error($"spawn of '{spawn.Template}' (view {spawn.ViewId}) from actor {spawn.OwnerActor} could not be built");
        }

        Route(l => l.OnSpawned(spawn));
    }

    void IRoomCallbacks.OnDespawned(SpawnInfo spawn)
    {
        if (_views.TryGetValue(spawn.ViewId, out var view))
        {
            _views.Remove(spawn.ViewId);
            view.SceneObject.Destroy();
        }

        Route(l => l.OnDespawned(spawn));
    }

    void IRoomCallbacks.OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
        if (_views.TryGetValue(viewId, out var view))
        {
            SyncStreams.Deliver(view, stream, payload, reliable: false);
        }
    }

    void IRoomCallbacks.OnSyncEvent(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
        if (_views.TryGetValue(viewId, out var view))
        {
            SyncStreams.Deliver(view, stream, payload, reliable: true);
        }
    }

    private bool HasPendingFor(int viewId)
    {
        foreach (var pending in _pending)
        {
            if (pending.Call.ViewId == viewId)
            {
                return true;
            }
        }

        return false;
    }

    private void DeliverPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var now = Context.Time.UnscaledElapsed;
        var held = _pending.ToArray();
        _pending.Clear();
        var blocked = new HashSet<int>();
        foreach (var pending in held)
        {
            var viewId = pending.Call.ViewId;
            if (!blocked.Contains(viewId) && _views.ContainsKey(viewId))
            {
                Run(pending.Call);
            }
            else if (now < pending.Expires)
            {
                blocked.Add(viewId);
                _pending.Add(pending);
            }
            else
            {
                Context.Log.Warning($"remote call '{pending.Call.Method}' for view {viewId} dropped: no such view appeared");
            }
        }
    }

    /// <summary>
    /// Runs the call on every component of the view's object that offers an operation of that name marked
    /// <see cref="RpcAttribute"/> and taking those arguments. Anything else a peer names (an unmarked method, an
    /// engine hook) runs nothing and leaves one line in the log.
    /// </summary>
    private void Run(RemoteCall call)
    {
        var target = _views[call.ViewId].SceneObject;
        var received = 0;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsMissing())
            {
                continue;
            }

            try
            {
                if (RpcMethods.Invoke(component, call.Method, call.Arguments))
                {
                    received++;
                }
            }
            catch (Exception error)
            {
                Context.Log.Error($"remote call '{LogText.Escape(call.Method)}' on '{target.Name}' failed: {error.InnerException ?? error}");
                received++;
            }
        }

        if (received == 0)
        {
            Context.Log.Error($"remote call '{LogText.Escape(call.Method)}' from actor {call.SenderActor} refused on '{target.Name}' (view {call.ViewId}): {WhyRefused(target, call)}");
        }
    }

    private static string WhyRefused(SceneObject target, RemoteCall call)
    {
        var marked = false;
        var named = false;
        foreach (var component in target.Components)
        {
            marked |= RpcMethods.Find(component.GetType(), call.Method).Length > 0;
            named |= MessageDispatch.FindAll(component.GetType(), call.Method).Count > 0;
        }

        return marked ? $"no remote call of that name takes {call.Arguments.Length} arguments of these types"
            : named ? "that operation is not marked as a remote call"
            : "no component there has a remote call of that name";
    }

    /// <summary>
    /// Hands a callback to the registered listeners and to every enabled behaviour on an active object, as they are
    /// when it starts; one that an earlier listener removed or disabled meanwhile is skipped.
    /// </summary>
    private void Route(Action<IRoomCallbacks> callback)
    {
        var start = _routing.Count;
        _routing.AddRange(_listeners);
        foreach (var behaviour in Context.Objects.FindAll<NetworkBehaviour>())
        {
            if (!_listeners.Contains(behaviour))
            {
                _routing.Add(behaviour);
            }
        }

        try
        {
            using var scope = Context.Enter();
            for (var i = start; i < _routing.Count; i++)
            {
                var listener = _routing[i];
                if (listener is NetworkBehaviour behaviour ? !behaviour.IsActiveAndEnabled : !_listeners.Contains(listener))
                {
                    continue;
                }

                try
                {
                    callback(listener);
                }
                catch (Exception error)
                {
                    Context.Log.Error($"room callback of {listener} failed: {error}");
                }
            }
        }
        finally
        {
            _routing.RemoveRange(start, _routing.Count - start);
        }
    }

    private readonly record struct PendingCall(RemoteCall Call, double Expires);
}
