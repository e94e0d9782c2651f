
/*
 * Turns room callbacks into data that a test can inspect after the fact. Most callbacks append a
 * short text entry to Log, which gives one order across the different kinds, and those with richer
 * arguments also keep them in a typed list or property. Has and Count search Log for whole
 * entries, so the exact text written by each callback is what tests match against.
 */
namespace Dohyo.Rooms.Tests;

/// <summary>Keeps every callback a client raises, in order.</summary>
internal sealed class Recorder : IRoomCallbacks
{
    /// <summary>
    /// Sync payloads leave no entry here, so their order relative to other callbacks is not
    /// recorded.
    /// </summary>
    public List<string> Log { get; } = [];

    public List<RemoteCall> Calls { get; } = [];

    public List<SpawnInfo> Spawned { get; } = [];

    public List<SpawnInfo> Despawned { get; } = [];

    public List<(Player Player, Dictionary<string, object?> Changed)> PlayerProperties { get; } = [];

    public List<Dictionary<string, object?>> RoomProperties { get; } = [];

    public List<string> Levels { get; } = [];

    public List<(int ViewId, byte Stream, byte[] Payload)> Syncs { get; } = [];

    public List<(int ViewId, byte Stream, byte[] Payload)> SyncEvents { get; } = [];

    public List<RoomErrorCode> Failures { get; } = [];

    /// <summary>
    /// Null until the first disconnect; a later one overwrites the cause, while Log keeps an entry
    /// for each.
    /// </summary>
    public DisconnectCause? Disconnected { get; private set; }

    public string? AuthenticationFailure { get; private set; }

    /// <summary>
    /// Matches the full entry, case included: "entered:2" is found only by "entered:2", not by
    /// "entered". Entries are not consumed, so an earlier occurrence still satisfies a later wait;
    /// use Count to tell repeats apart.
    /// </summary>
    public bool Has(string entry) => Log.Contains(entry);

    public int Count(string entry) => Log.Count(e => e == entry);

    public void OnConnectedToMaster() => Log.Add("connected");

    public void OnDisconnected(DisconnectCause cause)
    {
        Disconnected = cause;
        Log.Add($"disconnected:{cause}");
    }

    public void OnCustomAuthenticationFailed(string debugMessage)
    {
        AuthenticationFailure = debugMessage;
        Log.Add("auth failed");
    }

    public void OnCreatedRoom() => Log.Add("created");

    /// <summary>
    /// Only the code goes into the entry; the message text is dropped, so a test cannot check it
    /// here.
    /// </summary>
    public void OnCreateRoomFailed(RoomErrorCode code, string message) => Log.Add($"create failed:{code}");

    public void OnJoinedRoom() => Log.Add("joined");

    public void OnJoinRoomFailed(RoomErrorCode code, string message) => Log.Add($"join failed:{code}");

    public void OnJoinRandomFailed(RoomErrorCode code, string message) => Log.Add($"random failed:{code}");

    public void OnLeftRoom() => Log.Add("left");

    public void OnPlayerEnteredRoom(Player newPlayer) => Log.Add($"entered:{newPlayer.ActorNumber}");

    public void OnPlayerLeftRoom(Player otherPlayer) => Log.Add($"player left:{otherPlayer.ActorNumber}");

    public void OnMasterClientSwitched(Player newMasterClient) => Log.Add($"master:{newMasterClient.ActorNumber}");

    public void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
        // Copies the dictionary so the record keeps the values as they were at the callback,
        // whatever happens to the passed instance later. The player is kept by reference and shows
        // its current state.
        PlayerProperties.Add((targetPlayer, new Dictionary<string, object?>(changedProps)));
        Log.Add($"player props:{targetPlayer.ActorNumber}");
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
        RoomProperties.Add(new Dictionary<string, object?>(propertiesThatChanged));
        Log.Add("room props");
    }

    public void OnRemoteCall(RemoteCall call)
    {
        Calls.Add(call);
        Log.Add($"call:{call.Method}");
    }

    public void OnSpawned(SpawnInfo spawn)
    {
        Spawned.Add(spawn);
        Log.Add($"spawned:{spawn.ViewId}");
    }

    public void OnDespawned(SpawnInfo spawn)
    {
        Despawned.Add(spawn);
        Log.Add($"despawned:{spawn.ViewId}");
    }

    public void OnLevelLoadRequested(string sceneName)
    {
        Levels.Add(sceneName);
        Log.Add($"level:{sceneName}");
    }

    /// <summary>
    /// A span cannot be stored in a list and its memory may be reused after the callback, so the
    /// bytes are copied out.
    /// </summary>
    public void OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload) => Syncs.Add((viewId, stream, payload.ToArray()));

    public void OnSyncEvent(int viewId, byte stream, ReadOnlySpan<byte> payload) => SyncEvents.Add((viewId, stream, payload.ToArray()));

    public void OnOperationFailed(RoomErrorCode code, string message)
    {
        Failures.Add(code);
        Log.Add($"failed:{code}");
    }
}
