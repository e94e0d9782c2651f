namespace Dohyo.Rooms;

/// <summary>A member of a room as this peer sees it.</summary>
public class Player
{
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);

    public Player(string nickName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? properties = null)
    {
        NickName = nickName;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
        if (properties is not null)
        {
            MergeProperties(properties);
        }
    }

    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    /// <summary>True for this peer's own player, and for players added on this peer only.</summary>
    public bool IsLocal { get; }

    /// <summary>True when the server does not know this player: it exists on this peer only.</summary>
    public bool IsLocalOnly { get; internal set; }

    /// <summary>The room this player is in, null once it left.</summary>
    public Room? Room { get; internal set; }

    public bool IsMasterClient => Room is not null && Room.MasterClientId == ActorNumber;

    public IReadOnlyDictionary<string, object> CustomProperties => _properties;

    public override string ToString() => $"#{ActorNumber} '{NickName}'";

    internal void MergeProperties(IReadOnlyDictionary<string, object?> changes) => Room.Merge(_properties, changes);
}
