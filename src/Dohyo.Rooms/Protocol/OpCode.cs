namespace Dohyo.Rooms.Protocol;

/// <summary>First byte of every message. Requests from a client and events from the server share one space.</summary>
internal enum OpCode : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
    JoinRandom = 3,
    LeaveRoom = 4,
    SetPlayerProperties = 5,
    SetRoomProperties = 6,
    Call = 7,
    Spawn = 8,
    Despawn = 9,
    LoadLevel = 10,
    Sync = 11,
    SyncEvent = 12,
    TimeRequest = 13,

    Error = 64,
    Joined = 65,
    PlayerEntered = 66,
    PlayerLeft = 67,
    Left = 68,
    PlayerProperties = 69,
    RoomProperties = 70,
    CallEvent = 71,
    SpawnEvent = 72,
    DespawnEvent = 73,
    LoadLevelEvent = 74,
    TimeResponse = 75,
}
