using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Lobby;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The line under the random room button, worded each time the multiplayer screen comes up: once the player has
/// made or joined a room by code, a random join makes no room of its own when none is free, and a random room's
/// countdown is the code room's 2 minutes, for the rest of the menu's life.
/// </summary>
public sealed class RandomRoomLine : Component
{
    public const string RandomText = "Whoever is waiting, or a room of your own that waits 30 s.";

    public const string FriendsText = "A rival already waiting, 2 minutes on the clock; no new room.";

    /// <summary>The lobby whose play-with-friends flag picks the wording.</summary>
    public LobbyManager? Lobby { get; set; }

    protected override void OnEnable()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = Lobby is { IsplayingWithFriends: true } ? FriendsText : RandomText;
        }
    }
}
