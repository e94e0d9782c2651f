using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Net;
using Dohyo.Game.Session;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// One slot of the waiting room: the name of the player it shows and, for a human player whose character is one of
/// the five, that character's portrait. A bot, or a character the slot does not know, leaves the portrait as it was.
/// </summary>
public sealed class RoomPlayer : Component
{
    /// <summary>The player's display name.</summary>
    public Label? playerName;

    /// <summary>The character index last shown, as text.</summary>
    public string characterIndex = "";

    /// <summary>The portrait of each character, by index.</summary>
    public string[] characterSprit = [];

    /// <summary>The portrait shown.</summary>
    public Picture? pic;

    /// <summary>This is the second slot, which remembers the character it shows.</summary>
    public bool player2;

    /// <summary>Shows a player of the room.</summary>
    public void UpdateMyPlayer(Player item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var properties = item.CustomProperties;
        playerName?.Text = Text(properties.GetValueOrDefault(NetVocabulary.Name));
        if (Text(properties.GetValueOrDefault(NetVocabulary.Isbot)) != NetVocabulary.HumanFlag)
        {
            return;
        }

        characterIndex = Text(properties.GetValueOrDefault(NetVocabulary.CharacterIndex));
        if (characterIndex is not ("0" or "1" or "2" or "3" or "4"))
        {
            return;
        }

        var index = characterIndex[0] - '0';
        if (index < characterSprit.Length && pic is not null)
        {
            pic.SpriteId = characterSprit[index];
        }

        if (player2)
        {
            Context.Preferences.SetInt(PreferenceKeys.SecondSlotPlayer, index);
        }
    }

    /// <summary>Empties the slot's name.</summary>
    public void ResetPlayer() => playerName?.Text = "";

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
