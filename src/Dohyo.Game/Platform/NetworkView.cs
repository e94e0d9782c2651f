using Dohyo.Engine.Core;
using Dohyo.Rooms;

namespace Dohyo.Game.Platform;

/// <summary>
/// The room service's per-object view: which player owns the object, whether this peer is
/// that owner, and remote calls by name to the components of the object on every peer.
/// Spawned objects get their view id from the spawn; scene objects carry a fixed id below
/// 1000 set by their layout, spoken for by the master client.
/// </summary>
public sealed class NetworkView : Component
{
    private int _viewId;
    private bool _awake;
    private bool _registered;

    public int ViewId
    {
        get => _viewId;
        set
        {
            if (_viewId == value)
            {
                return;
            }

            Unregister();
            _viewId = value;
            Register();
        }
    }

    /// <summary>Data the spawner passed with the spawn (empty for scene views).</summary>
    public object?[] InstantiationData { get; internal set; } = [];

    /// <summary>True for views of the scene layout rather than of a spawn.</summary>
    public bool IsSceneView => _viewId > 0 && RoomClient.OwnerActorOf(_viewId) == RoomClient.SceneOwner;

    public int OwnerActorNumber => Owner?.ActorNumber ?? RoomClient.OwnerActorOf(_viewId);

    /// <summary>The owning player (for scene views the master client), null outside a room.</summary>
    public Player? Owner => Service.Client.GetViewOwner(_viewId);

    /// <summary>True when this peer owns the object: always in offline mode, the master client for scene views.</summary>
    public bool IsMine => Service.Client.OfflineMode || Service.Client.IsMine(_viewId);

    private NetworkService Service => Context.System<NetworkService>();

    /// <summary>Runs the method of that name on the components of this object on the target peers.</summary>
    public bool RPC(string methodName, RpcTarget target, params object?[] arguments)
    {
        if (_viewId <= 0)
        {
            Context.Log.Error($"remote call '{methodName}' from '{Name}' not sent: the object has no view id");
            return false;
        }

        if (!Service.Client.SendRemoteCall(_viewId, methodName, target, arguments))
        {
            Context.Log.Warning($"remote call '{methodName}' from '{Name}' not sent: not in a room");
            return false;
        }

        return true;
    }

    protected override void Awake()
    {
        _awake = true;
        Register();
    }

    protected override void OnDestroy()
    {
        Unregister();
        _awake = false;
    }

    private void Register()
    {
        if (_viewId > 0 && _awake && !_registered)
        {
            _registered = Service.RegisterView(this);
        }
    }

    private void Unregister()
    {
        if (_registered)
        {
            Service.UnregisterView(this);
            _registered = false;
        }
    }
}
