using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Economy;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The daily-bonus popup: the panel of seven day slots, Monday to Sunday, today's glowing and claimable; once
/// today's slot is pressed the panel goes and the reward card under it shows the purse, which fills when the
/// backend grants the claim; its OK button leaves a notice on the menu. A guest sees the slots but cannot claim.
/// </summary>
internal static class MenuDailyReward
{
    /// <summary>The coins a claim asks for; the backend decides what it credits.</summary>
    public const int Bonus = 100;

    private static readonly string[] _days = ["MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN"];

    private const float Width = 1400f;
    private const float SlotWidth = 170f;
    private const float SlotGap = 14f;

    /// <summary>Builds the popup (hidden) and the notice, and the coin manager on <paramref name="services"/> that runs them.</summary>
    public static GameCurrenyManager Build(SceneObject screens, SceneObject services, MenuPanels panels)
    {
        var coins = services.AddComponent<GameCurrenyManager>();
        coins.dailyBonus = Bonus;

        var popup = Overlay(screens, "DailyBonusPopup", S.Dim);
        coins.DailyBonusPopup = popup;
        panels.DailyBonusPopup = popup;

        var reward = RewardCard(popup, coins, panels);
        var panel = Card(popup, "DailyRewardPanel", Centre, new Vector2(0, -10), new Vector2(Width, 660));
        coins.DailyRewardPanel = panel;
        var (_, line) = Heading(panel, Width, "DAILY REWARD", "Today's reward glows. Press it to collect your coins.");
        var guestLine = panel.AddComponent<GuestText>();
        guestLine.Label = line;
        guestLine.Text = "Log in with a registered account to collect the daily reward.";

        var left = (Width - ((7 * SlotWidth) + (6 * SlotGap))) / 2f;
        for (var i = 0; i < _days.Length; i++)
        {
            Slot(panel, coins, i, new Vector2(left + (i * (SlotWidth + SlotGap)), 200));
        }

        var later = Secondary(panel, "LaterButton", "LATER", BottomCentre, new Vector2(0, -46), new Vector2(300, 76));
        later.Click.AddListener(panels.CloseDailyReward);
        var switcher = popup.AddComponent<ShownWhileHidden>();
        switcher.Watched = panel;
        switcher.Shown = reward;
        Screen(popup, layer: 1, back: later);
        popup.SetActive(false);

        // the notice the reward card's OK leaves on the menu, over the top bar's shadow
        var notice = Box(screens, "RewardNotification", TopCentre, new Vector2(0, 168), new Vector2(900, 84));
        var face = notice.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Card;
        Picture(notice, "CoinIcon", SpriteCatalogue.Coin, UiColor.White, Left, new Vector2(22, 0), new Vector2(52, 52));
        Text(notice, "Text", "Daily reward collected. Come back tomorrow for the next one!", S.CaptionSize + 2, S.Paper, Left, new Vector2(92, 0), new Vector2(790, 60), TextAlignment.Left, bold: true);
        notice.AddComponent<Toast>();
        notice.SetActive(false);
        coins.RewardNotification = notice;
        return coins;
    }

    private static void Slot(SceneObject panel, GameCurrenyManager coins, int day, Vector2 at)
    {
        var button = Secondary(panel, GameCurrenyManager.Weekdays[day], "", TopLeft, at, new Vector2(SlotWidth, 290));
        button.Interactable = false;
        button.Click.AddListener(coins.OnClickDaliyBonus);
        var slot = button.AddComponent<DailyRewardSlot>();
        slot.button = button;

        var glow = Picture(button.SceneObject, "Highlight", SpriteCatalogue.Rounded, S.Gold.WithAlpha(0.5f), Centre, Vector2.Zero, new Vector2(SlotWidth, 290));
        var highlight = glow.AddComponent<SlotHighlight>();
        highlight.Enabled = false;
        slot.highlight = highlight;

        Text(button.SceneObject, "Day", _days[day], S.CaptionSize + 4, S.Paper, TopCentre, new Vector2(0, 22), new Vector2(SlotWidth - 20, 40), bold: true);
        Picture(button.SceneObject, "Coin", SpriteCatalogue.Coin, UiColor.White, Centre, new Vector2(0, -6), new Vector2(84, 84));
        var amount = Text(button.SceneObject, "Amount", "+" + Bonus.ToString(CultureInfo.InvariantCulture), S.BodySize + 2, S.CoinGold, BottomCentre, new Vector2(0, -30), new Vector2(SlotWidth - 20, 44), bold: true);

        var claimed = Box(button.SceneObject, "Claimed", Centre, Vector2.Zero, new Vector2(SlotWidth, 290));
        Picture(claimed, "Shade", SpriteCatalogue.Rounded, new UiColor(0.06f, 0.045f, 0.035f, 0.9f), Centre, Vector2.Zero, new Vector2(SlotWidth - 8, 282));
        Picture(claimed, "Star", SpriteCatalogue.Star, S.Gold, Centre, new Vector2(0, -6), new Vector2(90, 90));
        Text(claimed, "Text", "TAKEN", S.BodySize, S.Gold, BottomCentre, new Vector2(0, -30), new Vector2(SlotWidth - 20, 44), bold: true);
        claimed.SetActive(false);
        slot.claimedMark = claimed;

        // a taken day shows its mark where the amount was (words are drawn over pictures, so the amount goes)
        var swap = button.AddComponent<ShownWhileHidden>();
        swap.Watched = claimed;
        swap.Shown = amount.SceneObject;
    }

    /// <summary>What the popup shows once today's slot is pressed: the reward and the purse, which the refresh after the claim fills.</summary>
    private static SceneObject RewardCard(SceneObject popup, GameCurrenyManager coins, MenuPanels panels)
    {
        const float CardWidth = 760f;
        var card = Card(popup, "RewardCard", Centre, new Vector2(0, -10), new Vector2(CardWidth, 660));
        Heading(card, CardWidth, "TODAY'S REWARD", "Your purse fills as soon as the dojo confirms it.");
        Picture(card, "Glow", SpriteCatalogue.Circle, S.Gold.WithAlpha(0.16f), TopCentre, new Vector2(0, 176), new Vector2(200, 200));
        Picture(card, "Coin", SpriteCatalogue.Coin, UiColor.White, TopCentre, new Vector2(0, 196), new Vector2(160, 160));
        Text(card, "Amount", "+" + Bonus.ToString(CultureInfo.InvariantCulture), 54f, S.CoinGold, TopCentre, new Vector2(0, 370), new Vector2(400, 70), bold: true);
        var purse = Box(card, "Purse", TopCentre, new Vector2(0, 446), new Vector2(360, 56));
        Text(purse, "Caption", "PURSE", S.CaptionSize, S.Gold, Left, Vector2.Zero, new Vector2(110, 40), TextAlignment.Left, bold: true);
        Picture(purse, "CoinIcon", SpriteCatalogue.Coin, UiColor.White, Left, new Vector2(120, 0), new Vector2(40, 40));
        coins.Totalcoins2 = Text(purse, "Totalcoins2", "", S.BodySize + 4, S.Paper, Left, new Vector2(172, 0), new Vector2(190, 50), TextAlignment.Left, bold: true);
        var ok = Primary(card, "OkButton", "OK", BottomCentre, new Vector2(0, -40), new Vector2(320, S.ButtonHeight - 8));
        ok.Click.AddListener(coins.CloseRewardPanal);
        ok.Click.AddListener(panels.CloseDailyReward);
        return card;
    }
}
