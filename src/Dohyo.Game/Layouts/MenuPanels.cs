using Dohyo.Engine.Core;
using Dohyo.Game.Economy;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The menu's open and close controls for its economy screens, one operation each so the layout's buttons (and the
/// game's tests) name what they do: the shop (whose entry turns a guest away), paging through its fighters, the
/// daily reward and the leaderboard.
/// </summary>
public sealed class MenuPanels : Component
{
    public SceneObject? StorePanal;

    public PlayerSelectionManager? Selection;

    public PlayerShopManager? Shop;

    public SceneObject? DailyBonusPopup;

    public SceneObject? LeaderboardPanal;

    /// <summary>Shows the shop; a guest is turned away with the message instead.</summary>
    public void OpenShop()
    {
        Shop?.ShowStoredCoins();
        StorePanal?.SetActive(true);
        Selection?.CheckForGuest();
    }

    public void CloseShop() => StorePanal?.SetActive(false);

    public void PreviousFighter() => Selection?.ChangePlayer(-1);

    public void NextFighter() => Selection?.ChangePlayer(1);

    public void OpenDailyReward() => DailyBonusPopup?.SetActive(true);

    public void CloseDailyReward() => DailyBonusPopup?.SetActive(false);

    public void CloseLeaderboard() => LeaderboardPanal?.SetActive(false);
}
