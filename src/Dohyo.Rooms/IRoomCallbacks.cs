namespace Dohyo.Rooms;

/// <summary>
/// What a <see cref="RoomClient"/> reports. Every method has an empty default, so a listener implements only what it needs.
/// Calls come on the thread that runs <see cref="RoomClient.Service"/> (in offline mode, inside the call that causes them).
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster()
    {
    }

    void OnDisconnected(DisconnectCause cause)
    {
    }

    void OnCustomAuthenticationFailed(string debugMessage)
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(RoomErrorCode code, string message)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(RoomErrorCode code, string message)
    {
    }

    void OnJoinRandomFailed(RoomErrorCode code, string message)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(Player newPlayer)
    {
    }

    void OnPlayerLeftRoom(Player otherPlayer)
    {
    }

    void OnMasterClientSwitched(Player newMasterClient)
    {
    }

    /// <summary>Changed keys with their new values; a null value means the key was removed.</summary>
    void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
    }

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
    }

    /// <summary>A remote call through view <see cref="RemoteCall.ViewId"/>; the receiver dispatches it by name.</summary>
    void OnRemoteCall(RemoteCall call)
    {
    }

    /// <summary>A networked object to create: the local spawn (inside Spawn), a remote one, or a replay on join.</summary>
    void OnSpawned(SpawnInfo spawn)
    {
    }

    /// <summary>A networked object to remove: despawned by its owner, or its owner left.</summary>
    void OnDespawned(SpawnInfo spawn)
    {
    }

    /// <summary>The master client loads a scene for the room (automatic scene synchronisation), or joined a room that has one.</summary>
    void OnLevelLoadRequested(string sceneName)
    {
    }

    /// <summary>Newest state of a view's stream; older packets may have been dropped. The payload is valid during the call only.</summary>
    void OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
    }

    /// <summary>A reliable, ordered event of a view's stream: none is lost. The payload is valid during the call only.</summary>
    void OnSyncEvent(int viewId, byte stream, ReadOnlySpan<byte> payload)
    {
    }

    /// <summary>The server refused an operation that has no failure callback of its own (properties, calls, spawns).</summary>
    void OnOperationFailed(RoomErrorCode code, string message)
    {
    }
}
