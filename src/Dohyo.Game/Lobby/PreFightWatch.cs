using Dohyo.Game.Layouts;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// Keeps the pre-fight scene from waiting for ever: a disconnection takes the player back to the menu (build index
/// 1), and so does the other player leaving the room before the fight scene loads, since the bout cannot start.
/// The scene also looks when it opens, since what the room service said in the poll that asked for it went to the
/// menu, not here: an open with no connection, no room or one player goes straight back.
/// </summary>
public sealed class PreFightWatch : NetworkBehaviour
{
    protected override void Start()
    {
        if (Context.Scenes.IsLoadPending)
        {
            // already on its way out (a disconnection heard before this first frame asked for the menu)
            return;
        }

        var client = Network.Client;
        var why = !client.IsConnected ? "not connected to the room service"
            : !client.InRoom ? "not in a room"
            : client.PlayerList.Count < 2 ? "alone in the room"
            : null;
        if (why is null)
        {
            return;
        }

        Context.Log.Info($"the pre-fight scene opened {why}: back to the menu");
        if (client.State != ClientState.Disconnected)
        {
            client.Disconnect();
        }

        Context.Scenes.LoadScene(GameScenes.MenuIndex);
    }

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
