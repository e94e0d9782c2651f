using Dohyo.Engine.Core;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Net;

/// <summary>The receiver of the set-up's remote calls, on the match set-up's object.</summary>
public sealed class GameRPCHandler : Component
{
    /// <summary>Remote call "AddCheracterToScene": every peer spawns its fighters.</summary>
    [Rpc]
    public void AddCheracterToScene() => GetComponent<GameManagerMultiplayer>()?.MakeCharaters();

    /// <summary>Remote call "MatchStart": round one begins on every peer.</summary>
    [Rpc]
    public void MatchStart() => GetComponent<GameManagerMultiplayer>()?.uIHandler?.StartMatch();
}
