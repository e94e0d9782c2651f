using Dohyo.Engine.Core;

namespace Dohyo.Game.Economy;

public sealed partial class PlayerSelectionManager
{
    /// <summary>What the alert says when the buy control is pressed with no fighter of the shop on display.</summary>
    public const string NotInShopMessage = "This fighter is not in the shop.";

    /// <summary>The backend side of the screen, which buys.</summary>
    public PlayerShopManager? playerShopManager;

    /// <summary>
    /// The buy control: a guest is shown the way to a registered account; anyone else buys the fighter on display
    /// (the backend refuses one already owned or too dear, and the alert shows its words).
    /// </summary>
    public void Unlock()
    {
        if (IsGuest(Context))
        {
            ShowMessage(GuestMessage);
            return;
        }

        if (playerShopManager.IsMissing())
        {
            Context.Log.Error("shop: the character screen has no shop manager; nothing was bought");
            return;
        }

        if (current < 0 || current >= playerData.Count)
        {
            Context.Log.Warning($"shop: character {current} is not in the shop (0 to {playerData.Count - 1}); nothing was bought");
            playerShopManager.Alert?.SetActive(true);
            if (!playerShopManager.Notification.IsMissing())
            {
                playerShopManager.Notification.Text = NotInShopMessage;
            }

            return;
        }

        var entry = playerData[current];
        playerShopManager.GetBuycharacterValue(entry.price);
        playerShopManager.GetBuyCharacterName(entry.PlayerName);
        playerShopManager.BuyCharacter(entry.Product_ID, entry.PlayerName, entry.Height, entry.weight, entry.price);
    }
}
