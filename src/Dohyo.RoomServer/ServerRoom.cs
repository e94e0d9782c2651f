using Dohyo.Rooms.Protocol;

namespace Dohyo.RoomServer;

/// <summary>A room's state; everything but <see cref="Members"/> is touched under <see cref="Lock"/> only.</summary>
internal sealed class ServerRoom(string name, int maxPlayers, bool isOpen, bool isVisible, string[] lobbyKeys)
{
    public readonly Lock Lock = new();

    public string Name { get; } = name;

    public int MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; } = isOpen;

    public bool IsVisible { get; } = isVisible;

    public string[] LobbyKeys { get; } = lobbyKeys;

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Members in actor order; replaced whole, so relays read it without the lock.</summary>
    public volatile Session[] Members = [];

    public int NextActor = 1;

    public int MasterActor;

    public string? Level;

    /// <summary>Spawns and buffered calls in the order they happened, replayed to joiners.</summary>
    public List<IWireMessage> Buffered { get; } = [];

    public Dictionary<int, SpawnEvent> Spawns { get; } = [];

    public bool Removed;

    public Session? Find(int actor) => Array.Find(Members, m => m.Actor == actor);
}
