/*
 * Keeps one peer's picture of a room: settings fixed at construction, a sorted player list and a
 * set of custom properties. RoomClient builds it when a join is answered, then applies later
 * server events through AddPlayer, RemovePlayer and MergeProperties. Readers get the live
 * collections behind read-only interfaces, so what they hold changes as events arrive.
 */
namespace Dohyo.Rooms;

/// <summary>The room this peer is in.</summary>
public sealed class Room
{
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);
    private readonly List<Player> _players = [];

    internal Room(string name, int maxPlayers, bool isOpen, bool isVisible, string[] lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        PropertiesListedInLobby = lobbyKeys;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    public IReadOnlyList<string> PropertiesListedInLobby { get; }

    public int MasterClientId { get; internal set; }

    public IReadOnlyDictionary<string, object> CustomProperties => _properties;

    /// <summary>Players in actor-number order.</summary>
    public IReadOnlyList<Player> Players => _players;

    public int PlayerCount => _players.Count;

    public Player? GetPlayer(int actorNumber)
    {
        // asked every frame for every view's owner: a loop, not a capturing lambda
        foreach (var player in _players)
        {
            if (player.ActorNumber == actorNumber)
            {
                return player;
            }
        }

        return null;
    }

    internal void AddPlayer(Player player)
    {
        // The first player with a higher number marks the insertion point, which keeps the list
        // sorted whatever the order of arrival: adding actor 2 to 1 and 3 gives index 1. With no
        // higher number the index is -1 and the player goes last.
        var i = _players.FindIndex(p => p.ActorNumber > player.ActorNumber);
        if (_players.Exists(p => p.ActorNumber == player.ActorNumber))
        {
            throw new InvalidOperationException($"actor {player.ActorNumber} is already in the room");
        }

        _players.Insert(i < 0 ? _players.Count : i, player);
        player.Room = this;
    }

    internal void RemovePlayer(Player player)
    {
        _players.Remove(player);
        player.Room = null;
    }

    internal void MergeProperties(IReadOnlyDictionary<string, object?> changes) => Merge(_properties, changes);

    /// <summary>
    /// A null value deletes its key, so no null is ever stored; keys that the changes don't mention
    /// keep their values.
    /// </summary>
    internal static void Merge(Dictionary<string, object> target, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }
}
