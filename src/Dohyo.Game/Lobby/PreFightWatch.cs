using Dohyo.Game.Layouts;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// Keeps the pre-fight scene from waiting for ever: a disconnection takes the player back to the menu (build index
/// 1), and so does the other player leaving the room before the fight scene loads, since the bout cannot start.
/// </summary>
public sealed class PreFightWatch : NetworkBehaviour
{
    public override void OnDisconnected(DisconnectCause cause)
    {
        Context.Log.Info($"disconnected from the room service before the fight ({cause}): back to the menu");
        Context.Scenes.LoadScene(GameScenes.MenuIndex);
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        Context.Log.Info($"{otherPlayer} left the room before the fight: back to the menu");
        Network.Client.Disconnect();
    }
}
