namespace Dohyo.Rooms.Protocol;

/// <summary>Constants that client and server must agree on.</summary>
public static class RoomProtocol
{
    /// <summary>Bumped whenever the wire format changes; a mismatch is refused at connect.</summary>
    public const int Version = 1;

    /// <summary>View ids are allocated per owner: owner * ViewIdsPerActor + n. Ids below it belong to the scene.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Reliable ordered: operations, calls, spawns and sync events.</summary>
    public const byte OperationChannel = 0;

    /// <summary>Sequenced: state streams, where only the newest packet matters.</summary>
    public const byte SyncChannel = 1;

    public const int ChannelCount = 2;

    /// <summary>Sync header: op code, 32-bit view id (little endian), stream byte.</summary>
    public const int SyncHeaderSize = 6;
}
