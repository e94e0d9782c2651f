using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;
using Dohyo.Game.Match;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The fight's full-screen panels on a canvas of their own above the HUD, so they show over the
/// entry intro and the winner display too: the round panel (round name, result line, notice,
/// the round's and the match's result pictures, the match counts, the claim and main-menu
/// buttons) and the pause panel with resume and quit.
/// </summary>
internal static class FightPanels
{
    public const int SortOrder = 5;

    private const float CardWidth = 1180f;

    public static SceneObject Build(GameContext context, PlayerUIHandler match, RoundController rounds)
    {
        var canvas = UiKit.Canvas(context, "PanelCanvas", 1500f, SortOrder);
        var root = canvas.SceneObject;

        // the win reward lives on the always-shown canvas, so it refreshes the coin count at scene start
        var reward = root.AddComponent<RewardManager>();
        reward.GameManger = match.managerMultiplayer;
        rounds.rewardManager = reward;
        RoundPanel(root, match, reward);
        PausePanel(root, match, rounds);
        UiKit.Navigator(root);
        return root;
    }

    private static void RoundPanel(SceneObject canvas, PlayerUIHandler match, RewardManager reward)
    {
        // a band across the top, so the ring and the winner display stay in view below it
        var panel = UiKit.Layer(canvas, "RoundPanel");
        var card = UiKit.Card(panel, "Card", UiKit.TopCentre, new Vector2(0, 28), new Vector2(CardWidth, 340));

        // solid, so the HUD's bars and clock do not show through the result
        card.GetComponent<Picture>()!.Color = S.Card.WithAlpha(1f);
        match.roundText = UiKit.Text(card, "RoundText", "Round One", 44, S.Gold, UiKit.TopCentre, new Vector2(0, 18), new Vector2(CardWidth - 80, 56), bold: true);
        var rule = UiKit.Picture(card, "Rule", null, S.Gold.WithAlpha(0.7f), UiKit.TopCentre, new Vector2(0, 80), new Vector2(120, 4));
        match.wonAndLoseText = UiKit.Text(card, "WonAndLoseText", " ", 88, S.Paper, UiKit.TopCentre, new Vector2(0, 100), new Vector2(CardWidth - 80, 112), bold: true);
        match.notificationText = UiKit.Text(card, "NotificationText", " ", 32, S.Muted, UiKit.TopCentre, new Vector2(0, 262), new Vector2(CardWidth - 80, 48));

        // the round's result: a gold star or a red disc beside the result line
        match.Win = Medal(card, "Win", "icon:star", S.Gold, "WIN", new Vector2(-470, 94));
        match.Loose = Medal(card, "Loose", "circle", new UiColor(0.55f, 0.12f, 0.1f), "LOSS", new Vector2(-470, 94));

        // the match's result: a banner across the card, for a registered user and for a guest
        match.FinalWin = Banner(card, "FinalWin", new UiColor(0.7f, 0.52f, 0.18f), "VICTORY", "The win is yours");
        match.FinalLoose = Banner(card, "FinalLoose", new UiColor(0.38f, 0.1f, 0.09f), "DEFEAT", "Train harder and come back");
        match.FinalWinGuest = Banner(card, "FinalWinGuest", new UiColor(0.7f, 0.52f, 0.18f), "VICTORY", "Sign in to earn coins for your wins");
        match.FinalLooseGuest = Banner(card, "FinalLooseGuest", new UiColor(0.38f, 0.1f, 0.09f), "DEFEAT", "Sign in to keep your record");

        // the counts the win reward fills for a registered user: matches, wins, coins and points, in one row the result shows
        var counts = UiKit.Box(card, "CountsPanel", UiKit.TopCentre, new Vector2(0, 246), new Vector2(1080, 80));
        match.Totalmatch = Count(counts, "Matches", "MATCHES", -405f);
        match.Totalwin = Count(counts, "Wins", "WINS", -135f);
        var coins = Count(counts, "Coins", "COINS", 135f);
        var points = Count(counts, "Points", "POINTS", 405f);
        counts.SetActive(false);
        match.TotalCoins = null;
        reward.Totalmatch = match.Totalmatch;
        reward.TotalWin = match.Totalwin;
        reward.Totalcoins = coins;
        reward.TotalPoints = points;

        var fit = card.AddComponent<RoundPanelFit>();
        fit.Card = card.GetComponent<UiRect>();
        fit.Title = match.roundText;
        fit.Rule = rule.SceneObject;
        fit.Result = match.wonAndLoseText;
        fit.Notice = match.notificationText;
        fit.Counts = counts;
        fit.Pictures = [match.Win, match.Loose, match.FinalWin, match.FinalLoose, match.FinalWinGuest, match.FinalLooseGuest];
        fit.Banners = [match.FinalWin, match.FinalLoose, match.FinalWinGuest, match.FinalLooseGuest];

        // the claim and main-menu buttons, centred together whichever of them shows
        var buttons = UiKit.Box(panel, "Buttons", UiKit.BottomCentre, new Vector2(0, -150), new Vector2(CardWidth, 100));
        buttons.AddComponent<CentredRow>();
        var claim = UiKit.Filled(buttons, "ClaimCoins", "CLAIM COINS", UiKit.Centre, new Vector2(-220, 0), new Vector2(380, S.ButtonHeight), S.Gold, S.Ink);
        claim.SceneObject.SetActive(false);
        match.ClaimCoins = claim.SceneObject;
        reward.ClaimCoinButton = claim.SceneObject;
        var menu = UiKit.Primary(buttons, "GoToMainMenuButton", "MAIN MENU", UiKit.Centre, new Vector2(220, 0), new Vector2(380, S.ButtonHeight));
        menu.Click.AddListener(match.OnClickGoToMainMenu);
        menu.SceneObject.SetActive(false);
        match.goToMainMenuButton = menu.SceneObject;
        UiKit.Screen(panel, 1, submit: menu);

        panel.SetActive(false);
        match.gameOverroundScreen = panel;
    }

    private static void PausePanel(SceneObject canvas, PlayerUIHandler match, RoundController rounds)
    {
        var panel = UiKit.Overlay(canvas, "QuitPanal", S.Dim);
        var card = UiKit.Card(panel, "Card", UiKit.Centre, Vector2.Zero, new Vector2(720, 430));
        // only single player stands still; online the other player and the clock go on
        var (_, line) = UiKit.Heading(card, 720, "PAUSED", PauseLine.OnlineText);
        line.AddComponent<PauseLine>();
        var resume = UiKit.Primary(card, "ResumeButton", "RESUME", UiKit.TopCentre, new Vector2(0, 200), new Vector2(440, S.ButtonHeight));
        resume.Click.AddListener(rounds.OnClickResume);
        var quit = UiKit.Secondary(card, "QuitButton", "QUIT MATCH", UiKit.TopCentre, new Vector2(0, 306), new Vector2(440, S.ButtonHeight - 10));
        quit.AddComponent<Picture>().Color = S.Inset;
        quit.Click.AddListener(rounds.OnClickQuit);
        UiKit.Screen(panel, 2, submit: resume);
        panel.SetActive(false);
        match.QuitPanal = panel;

        // the pause button brings the panel up; in single player the match controller also freezes the game
        if (match.pauseButton is { } pause)
        {
            var toggle = pause.AddComponent<ScreenToggle>();
            toggle.Screen = panel;
            pause.Click.AddListener(toggle.Show);
        }
    }

    /// <summary>A round result picture: the picture itself and a caption that shows only while the picture does.</summary>
    private static Picture Medal(SceneObject card, string name, string sprite, UiColor color, string caption, Vector2 at)
    {
        var picture = UiKit.Picture(card, name, sprite, color, UiKit.TopCentre, at, new Vector2(136, 136));
        var text = UiKit.Text(picture.SceneObject, "Caption", caption, 28, S.Paper, UiKit.Centre, new Vector2(0, 4), new Vector2(136, 40), bold: true);
        text.AddComponent<PictureCaption>().Picture = picture;
        picture.Enabled = false;
        return picture;
    }

    private static Picture Banner(SceneObject card, string name, UiColor color, string heading, string line)
    {
        var picture = UiKit.Picture(card, name, "rounded", color, UiKit.TopCentre, new Vector2(0, 92), new Vector2(CardWidth - 120, 148));
        var title = UiKit.Text(picture.SceneObject, "Title", heading, 88, S.Paper, UiKit.TopCentre, new Vector2(0, 2), new Vector2(CardWidth - 160, 100), bold: true);
        title.AddComponent<PictureCaption>().Picture = picture;
        var sub = UiKit.Text(picture.SceneObject, "Line", line, 28, S.Paper.WithAlpha(0.9f), UiKit.TopCentre, new Vector2(0, 100), new Vector2(CardWidth - 160, 40));
        sub.AddComponent<PictureCaption>().Picture = picture;
        picture.Enabled = false;
        return picture;
    }

    /// <summary>One count of the row: a box on the row holds the number, so the row is the object two levels above it.</summary>
    private static Label Count(SceneObject row, string name, string caption, float x)
    {
        var box = UiKit.Box(row, name + "Box", UiKit.TopCentre, new Vector2(x, 0), new Vector2(250, 76));
        UiKit.Picture(box, "Face", "rounded", S.Inset, UiKit.Centre, Vector2.Zero, new Vector2(250, 76));
        UiKit.Text(box, "Caption", caption, 22, S.Gold, UiKit.TopCentre, new Vector2(0, 4), new Vector2(230, 28), bold: true);
        return UiKit.Text(box, "Total" + name, "-", 34, S.Paper, UiKit.TopCentre, new Vector2(0, 30), new Vector2(230, 42), bold: true);
    }
}
