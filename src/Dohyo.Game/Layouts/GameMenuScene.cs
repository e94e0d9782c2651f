using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Ads;
using Dohyo.Game.Audio;
using Dohyo.Game.Economy;
using Dohyo.Game.Lobby;
using Dohyo.Game.Session;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The main menu (build index 1): the player's badge, purse and the account controls along the top, the
/// play panel and the side menu, and every screen the menu opens: the daily reward, the shop with its
/// pedestal, the leaderboard, the settings and the account screens, with the menu music, the buttons' clicks
/// and the ads; and the play flow: the mode tiles, the play button and the lobby's screens.
/// </summary>
public static class GameMenuScene
{
    public static void Build(GameContext context)
    {
        var hall = LoginScene.Hall(context, centreYaw: 32f);

        // the first store and tally of the game win; these only matter when the game starts in the menu
        new SceneObject(context, "SessionStore").AddComponent<UserInfoManager>();
        new SceneObject(context, "RewardTally").AddComponent<VideoAdRewardMAnager>();
        new SceneObject(context, "AdsManager").AddComponent<AdsManager>();
        var music = SoundLayout.MenuMusic(context);

        // the menu keeps its two columns and its top bar side by side: a narrow window draws it smaller instead
        var canvas = Canvas(context, "MenuCanvas", minimumWidth: 1720f);
        var root = canvas.SceneObject;
        var sounds = SoundLayout.Effects(root);
        SoundLayout.ApplyStoredVolumes(root, music, sounds.Source);
        var screens = Layer(root, "Screens");
        var lobby = screens.AddComponent<LobbyManager>();
        var panels = screens.AddComponent<MenuPanels>();

        var main = Layer(screens, "MainMenuScreen");
        lobby.MainMenuScreen = main;
        var top = TopBar(main, sounds);
        PlayPanel(main, lobby);
        var side = SideMenu(main);
        Screen(main, layer: 0);

        // the daily reward opens by itself: every screen the player opens lies over it
        var coins = MenuDailyReward.Build(screens, screens, panels);
        coins.Totalcoins = top.Coins;
        coins.CollectBTN = side.DailyReward;
        side.DailyReward.Click.AddListener(panels.OpenDailyReward);

        var changePassword = ChangePasswordScreen(screens);
        side.ChangePassword.Click.AddListener(changePassword.Show);

        var signout = main.AddComponent<Signout>();
        signout.ChangePassword = side.ChangePassword.SceneObject;
        signout.DailyReward = side.DailyReward.SceneObject;
        top.SignOut.Click.AddListener(signout.SignoutAPi);

        MenuLobby.Build(screens, screens, lobby);

        MenuShop.Build(context, screens, screens, panels, hall);
        side.Shop.Click.AddListener(panels.OpenShop);
        var board = MenuLeaderboard.Build(screens, screens, panels);
        side.Leaderboard.Click.AddListener(board.OnLeaderboardButtonClicked);
        MenuSettings.Build(screens, lobby, music, sounds.Source);
        top.Settings.Click.AddListener(lobby.OnClickSettingScreen);
        side.Video.Click.AddListener(lobby.ShowVideoAd);
        side.Exit.Click.AddListener(lobby.OnClickExitButton);

        // the lobby writes its messages on the popup's line; the popup is up while the line holds one
        var (lobbyPopup, lobbyMessage, lobbyOk) = Popup(root, "PopupScreen", layer: 5, "DOHYO", S.Gold);
        lobbyPopup.SetActive(false);
        lobby.PopupScreen = lobbyPopup;
        lobby.pupupMessage = lobbyMessage;
        var messages = root.AddComponent<MessagePopup>();
        messages.Message = lobbyMessage;
        messages.Popup = lobbyPopup;
        lobbyOk.Click.AddListener(messages.Dismiss);
        lobby.loadingScreen = Loading(root, "loadingScreen", layer: 6);
        lobby.loadingScreen.SetActive(false);
        Navigator(root);

        // every button of the menu, shown or hidden, sounds its click
        sounds.Bind(root);
    }

    /// <summary>The top bar's controls the menu binds.</summary>
    private sealed record TopControls(Button SignOut, Button Settings, Label Coins);

    /// <summary>The side card's buttons, in their order.</summary>
    private sealed record SideControls(Button Shop, Button Leaderboard, Button DailyReward, Button Video, Button ChangePassword, Button Exit);

    private static TopControls TopBar(SceneObject main, UiSounds sounds)
    {
        var bar = Box(main, "TopBar", TopCentre, Vector2.Zero, new Vector2(S.ReferenceWidth * 4f, 140));
        bar.GetComponent<UiRect>()!.AnchorMin = Vector2.Zero;
        bar.GetComponent<UiRect>()!.AnchorMax = new Vector2(1f, 0f);
        bar.GetComponent<UiRect>()!.SizeDelta = new Vector2(0, 140);
        var strip = bar.AddComponent<Picture>();
        strip.Color = new UiColor(0.05f, 0.035f, 0.03f, 0.78f);
        Picture(bar, "Trim", null, S.Gold.WithAlpha(0.55f), BottomLeft, Vector2.Zero, new Vector2(S.ReferenceWidth * 4f, 3));

        var badge = Box(bar, "PlayerBadge", Left, new Vector2(48, 0), new Vector2(700, 110));
        var player = badge.AddComponent<PlayerBadge>();
        player.portrait = Picture(badge, "Portrait", "portrait:0", UiColor.White, Left, Vector2.Zero, new Vector2(104, 104));
        player.nameLabel = Text(badge, "PlayerName", "", 44f, S.Paper, TopLeft, new Vector2(128, 10), new Vector2(560, 56), TextAlignment.Left, bold: true);
        player.accountLabel = Text(badge, "AccountKind", "", S.CaptionSize, S.Gold, TopLeft, new Vector2(130, 66), new Vector2(400, 34), TextAlignment.Left, bold: true);

        // the purse: the coin manager's first label, kept in step with the session's count
        var pill = Box(bar, "Coins", Right, new Vector2(-520, 0), new Vector2(300, 76));
        var pillFace = pill.AddComponent<Picture>();
        pillFace.SpriteId = "rounded";
        pillFace.Color = S.Inset;
        var icon = Picture(pill, "CoinIcon", "icon:coin", UiColor.White, Left, new Vector2(10, 0), new Vector2(58, 58));
        var coins = Text(pill, "Totalcoins", CoinText.Of(UserInfoManager.instance?.userTotalCoins ?? 0), 40f, S.CoinGold, Left, new Vector2(84, 0), new Vector2(200, 60), TextAlignment.Left, bold: true);
        var purse = pill.AddComponent<CoinPill>();
        purse.Label = coins;
        purse.Icon = icon.GetComponent<UiRect>();
        purse.Sounds = sounds;

        var settings = Secondary(bar, "SettingsButton", "SETTINGS", Right, new Vector2(-276, 0), new Vector2(220, 76));
        var signOut = Secondary(bar, "SignOutButton", "SIGN OUT", Right, new Vector2(-40, 0), new Vector2(220, 76));
        return new TopControls(signOut, settings, coins);
    }

    private static void PlayPanel(SceneObject main, LobbyManager lobby)
    {
        var title = Box(main, "MenuTitle", Left, new Vector2(120, -300), new Vector2(860, 200));
        Text(title, "Title", "DOHYO", 132f, S.Paper, TopLeft, Vector2.Zero, new Vector2(860, 150), TextAlignment.Left, bold: true);
        Text(title, "Line", "Choose your bout.", 34f, S.Gold, TopLeft, new Vector2(8, 146), new Vector2(860, 50), TextAlignment.Left, bold: true);

        // the two mode tiles choose the mode (the last choice counts); the play button goes by it
        var panel = Card(main, "PlayPanel", Left, new Vector2(100, 96), new Vector2(900, 560));
        Text(panel, "Heading", "PLAY MODE", S.CaptionSize + 6, S.Gold, TopLeft, new Vector2(50, 36), new Vector2(400, 40), TextAlignment.Left, bold: true);
        var single = Mode(panel, "SinglePlayerMode", "SINGLE PLAYER", "Against the computer, at once", new Vector2(50, 96));
        single.Tile.Click.AddListener(() => lobby.ClickOnPlayMode(LobbyManager.SinglePlayerMode));
        var multi = Mode(panel, "MultiplayerMode", "MULTIPLAYER", "A rival online, random or by code", new Vector2(460, 96));
        multi.Tile.Click.AddListener(() => lobby.ClickOnPlayMode(LobbyManager.MultiplayerMode));
        var play = Primary(panel, "PlayButton", "PLAY", TopLeft, new Vector2(50, 330), new Vector2(800, 120));
        play.Click.AddListener(lobby.OnClickPlay);
        var hint = Text(panel, "PlayHint", "", S.CaptionSize + 2, S.Muted, TopLeft, new Vector2(54, 476), new Vector2(800, 40), TextAlignment.Left);

        var tiles = panel.AddComponent<PlayModeTiles>();
        tiles.Lobby = lobby;
        tiles.SingleMarks = [single.Glow, single.Mark];
        tiles.MultiMarks = [multi.Glow, multi.Mark];
        tiles.Hint = hint;
    }

    /// <summary>A mode tile: the gold glow round it and the mark on it that show it is chosen.</summary>
    private sealed record ModeTile(Button Tile, SceneObject Glow, SceneObject Mark);

    private static ModeTile Mode(SceneObject panel, string name, string title, string line, Vector2 position)
    {
        // the glow lies behind the tile, a little larger, so it rims it in gold
        var glow = Picture(panel, name + "Glow", "rounded", S.Gold, TopLeft, position - new Vector2(9, 9), new Vector2(408, 218)).SceneObject;
        glow.SetActive(false);
        var tile = Secondary(panel, name, "", TopLeft, position, new Vector2(390, 200));
        Text(tile.SceneObject, "Title", title, 36f, S.Paper, TopCentre, new Vector2(0, 52), new Vector2(370, 50), bold: true);
        Text(tile.SceneObject, "Line", line, S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 110), new Vector2(350, 60));
        var mark = Text(tile.SceneObject, "Chosen", "CHOSEN", S.CaptionSize - 2, S.Gold, TopCentre, new Vector2(0, 16), new Vector2(200, 30), bold: true).SceneObject;
        mark.SetActive(false);
        return new ModeTile(tile, glow, mark);
    }

    private static SideControls SideMenu(SceneObject main)
    {
        var card = Card(main, "SideMenu", Right, new Vector2(-100, 24), new Vector2(520, 760));
        Text(card, "Heading", "DOJO", S.CaptionSize + 6, S.Gold, TopCentre, new Vector2(0, 36), new Vector2(440, 40), bold: true);
        var column = Box(card, "Buttons", TopCentre, new Vector2(0, 100), new Vector2(420, 640));
        var stack = column.AddComponent<VerticalStack>();

        // the card closes up round the buttons a player has: a guest's is shorter
        stack.Fit = card.GetComponent<UiRect>();
        stack.FitExtra = 160f;
        Button Next(string name, string text) => Secondary(column, name, text, TopCentre, Vector2.Zero, new Vector2(420, 82));

        var shop = Next("ShopButton", "SHOP");
        var leaderboard = Next("LeaderboardButton", "LEADERBOARD");
        var daily = Next("DailyRewardButton", "DAILY REWARD");
        var video = Next("VideoAdButton", "WATCH AD  +COINS");
        var state = video.AddComponent<RewardedAdButton>();
        state.Button = video;
        state.Caption = video.SceneObject.GetComponentInChildren<Label>();
        var change = Next("ChangePasswordButton", "CHANGE PASSWORD");
        var exit = Next("ExitButton", "EXIT");
        stack.Arrange();
        return new SideControls(shop, leaderboard, daily, video, change, exit);
    }

    private static ScreenToggle ChangePasswordScreen(SceneObject screens)
    {
        var screen = Overlay(screens, "ChangePasswordScreen", S.Dim);
        var toggle = screen.AddComponent<ScreenToggle>();
        toggle.Screen = screen;
        var change = screen.AddComponent<ChangePasswordAPI>();

        const float Width = 760f;
        const float Pad = 64f;
        var card = Card(screen, "Card", Centre, Vector2.Zero, new Vector2(Width, 800));
        Heading(card, Width, "CHANGE PASSWORD", "After the change you log in again with the new one.");
        change.P_OldPass_IP = Field(card, "OldPassword", "CURRENT PASSWORD", "Your password now", Pad, 186, Width - (2 * Pad), password: true);
        change.P_ChangePass_IP = Field(card, "NewPassword", "NEW PASSWORD", "The new password", Pad, 300, Width - (2 * Pad), password: true);
        change.P_ConformChangePass_IP = Field(card, "ConfirmPassword", "CONFIRM NEW PASSWORD", "The new one once more", Pad, 414, Width - (2 * Pad), password: true);
        var submit = Primary(card, "SubmitButton", "CHANGE PASSWORD", TopLeft, new Vector2(Pad, 560), new Vector2(Width - (2 * Pad), S.ButtonHeight));
        submit.Click.AddListener(change.ClickOnSubmit);
        var back = Secondary(card, "BackButton", "BACK", TopLeft, new Vector2(Pad, 674), new Vector2(Width - (2 * Pad), 66));
        back.Click.AddListener(toggle.Hide);
        Screen(screen, layer: 1, submit: submit, back: back);

        var (message, _, messageOk) = Popup(screen, "PopupPanal", layer: 2, "PASSWORD", S.Gold);
        var (alert, _, alertOk) = Popup(screen, "PopUpAlert", layer: 2, "ALERT", S.Crimson);
        messageOk.Click.AddListener(change.ClosePopups);
        alertOk.Click.AddListener(change.ClosePopups);
        message.SetActive(false);
        alert.SetActive(false);
        change.PopupPanal = message;
        change.PopUpAlert = alert;

        screen.SetActive(false);
        return toggle;
    }
}
