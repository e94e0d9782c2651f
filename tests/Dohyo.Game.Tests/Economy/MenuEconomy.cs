using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Economy;

/// <summary>
/// The economy's places in the real menu as a player sees them, and a fight scene that holds only the match reward
/// (its result panel's labels and claim button), for the reward tests before the match flow puts it there.
/// </summary>
internal static class MenuEconomy
{
    public const string FightScene = "GameSceneMultiplayer";

    /// <summary>Seconds from the menu's first frame until its user refresh has shown its answer (one frame for the answer, the 1 s wait).</summary>
    public const double RefreshSeconds = 1.1;

    /// <summary>A scene named as the fight scene with a reward manager on a result panel.</summary>
    public static SceneDefinition RewardScene { get; } = new(FightScene, _ =>
    {
        var canvas = new SceneObject("ResultCanvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var panel = new SceneObject("ResultPanel", canvas);
        panel.AddComponent<UiRect>().Fill();
        var reward = panel.AddComponent<RewardManager>();
        reward.Totalcoins = Label(panel, "Totalcoins");
        reward.TotalPoints = Label(panel, "TotalPoints");
        reward.Totalmatch = Label(panel, "Totalmatch");
        reward.TotalWin = Label(panel, "TotalWin");
        var claim = new SceneObject("ClaimCoinButton", panel);
        claim.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(300, 90));
        claim.AddComponent<Button>();
        reward.ClaimCoinButton = claim;
    });

    public static GameCurrenyManager Coins(this AccountsGame accounts) => accounts.Game.Find<GameCurrenyManager>()!;

    public static PlayerSelectionManager Selection(this AccountsGame accounts) => accounts.Game.Find<PlayerSelectionManager>(includeInactive: true)!;

    public static PlayerShopManager Shop(this AccountsGame accounts) => accounts.Game.Find<PlayerShopManager>()!;

    public static RewardManager Reward(this AccountsGame accounts) => accounts.Game.Find<RewardManager>()!;

    /// <summary>The top bar's purse as the player reads it.</summary>
    public static string Purse(this AccountsGame accounts)
    {
        accounts.Game.Step();
        return accounts.Game.Find<CoinPill>()!.Label!.Text;
    }

    /// <summary>Lets the menu's user refresh come back and show its answer.</summary>
    public static void AwaitRefresh(this AccountsGame accounts) => accounts.Game.Advance(RefreshSeconds);

    /// <summary>Lets the refresh come back and puts the daily reward away if it opened, as a player in a hurry does.</summary>
    public static void PastDailyReward(this AccountsGame accounts)
    {
        accounts.AwaitRefresh();
        if (accounts.Coins().DailyBonusPopup!.ActiveSelf)
        {
            accounts.Game.ClickBound(nameof(MenuPanels.CloseDailyReward));
        }
    }

    /// <summary>The day slots that can be pressed now, by weekday index.</summary>
    public static IReadOnlyList<int> ClaimableDays(this AccountsGame accounts) => accounts.Game.Run(() =>
        accounts.Coins().DaySlots.Select((slot, i) => (slot, i)).Where(s => s.slot.button!.Interactable).Select(s => s.i).ToList());

    public static IReadOnlyList<int> GlowingDays(this AccountsGame accounts) => accounts.Game.Run(() =>
        accounts.Coins().DaySlots.Select((slot, i) => (slot, i)).Where(s => s.slot.highlight!.Enabled).Select(s => s.i).ToList());

    public static IReadOnlyList<int> TakenDays(this AccountsGame accounts) => accounts.Game.Run(() =>
        accounts.Coins().DaySlots.Select((slot, i) => (slot, i)).Where(s => s.slot.claimedMark!.ActiveSelf).Select(s => s.i).ToList());

    /// <summary>The popup's text under its first child's first child, while it is shown; else null.</summary>
    public static string? PopupText(SceneObject popup) =>
        popup.ActiveInHierarchy ? popup.Children.First().Children.First().GetComponent<Label>()!.Text : null;

    /// <summary>Loads a scene by name and runs its first frame.</summary>
    public static void Load(this AccountsGame accounts, string scene)
    {
        accounts.Game.Run(() => accounts.Game.Context.Scenes.LoadScene(scene));
        accounts.Game.Step();
        accounts.Game.Step();
    }

    private static Label Label(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60));
        var label = o.AddComponent<Label>();
        label.Text = "layout";
        return label;
    }
}
