using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>The game's room client: the service's own client with a way to make a player of its own, the bot of single player.</summary>
public sealed class MyLoadBalancing(TimeProvider? time = null) : RoomClient(time)
{
    /// <summary>Makes a player through the client's own player factory (the bot of single player), not yet in any room.</summary>
    public Player CreateMyPlayer(string actorName, int actorNumber, bool isLocal, IReadOnlyDictionary<string, object?>? actorProperties) =>
        CreatePlayer(actorName, actorNumber, isLocal, actorProperties);
}
