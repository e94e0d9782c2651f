using Dohyo.Engine.Core;
using Dohyo.Rooms;

namespace Dohyo.Game.Platform;

/// <summary>
/// A component that receives the room service's callbacks while it is enabled on an active
/// object. Override the callbacks it needs; its own enable and disable hooks are free for it,
/// since the service finds it without registering.
/// </summary>
public abstract class NetworkBehaviour : Component, IRoomCallbacks
{
    /// <summary>The room service of this component's game.</summary>
    protected NetworkService Network => Context.System<NetworkService>();

    public virtual void OnConnectedToMaster()
    {
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnCustomAuthenticationFailed(string debugMessage)
    {
    }

    public virtual void OnCreatedRoom()
    {
    }

    public virtual void OnCreateRoomFailed(RoomErrorCode code, string message)
    {
    }

    public virtual void OnJoinedRoom()
    {
    }

    public virtual void OnJoinRoomFailed(RoomErrorCode code, string message)
    {
    }

    public virtual void OnJoinRandomFailed(RoomErrorCode code, string message)
    {
    }

    public virtual void OnLeftRoom()
    {
    }

    public virtual void OnPlayerEnteredRoom(Player newPlayer)
    {
    }

    public virtual void OnPlayerLeftRoom(Player otherPlayer)
    {
    }

    public virtual void OnMasterClientSwitched(Player newMasterClient)
    {
    }

    public virtual void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
    }

    public virtual void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
    }

    public virtual void OnOperationFailed(RoomErrorCode code, string message)
    {
    }

    public virtual void OnSpawned(SpawnInfo spawn)
    {
    }

    public virtual void OnDespawned(SpawnInfo spawn)
    {
    }

    public virtual void OnLevelLoadRequested(string sceneName)
    {
    }

    // remote calls and sync streams go to network views, not to every behaviour
    void IRoomCallbacks.OnRemoteCall(RemoteCall call)
    {
    }

    void IRoomCallbacks.OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
    }

    void IRoomCallbacks.OnSyncEvent(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
    }
}
