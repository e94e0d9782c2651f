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
/// and the ads. The lobby's screens stand in their places, built and hidden, their controls shown but not
/// usable until the play flow binds them.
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
        PlayPanel(main);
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

        LobbyPlaces(screens);

        MenuShop.Build(context, screens, screens, panels, hall);
        side.Shop.Click.AddListener(panels.OpenShop);
        var board = MenuLeaderboard.Build(screens, screens, panels);
        side.Leaderboard.Click.AddListener(board.OnLeaderboardButtonClicked);
        MenuSettings.Build(screens, lobby, music, sounds.Source);
        top.Settings.Click.AddListener(lobby.OnClickSettingScreen);
        side.Video.Click.AddListener(lobby.ShowVideoAd);
        side.Exit.Click.AddListener(lobby.OnClickExitButton);

        var (lobbyPopup, _, _) = Popup(root, "PopupScreen", layer: 3, "DOHYO", S.Gold);
        lobbyPopup.SetActive(false);
        Loading(root, "loadingScreen", layer: 4).SetActive(false);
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

    private static void PlayPanel(SceneObject main)
    {
        var title = Box(main, "MenuTitle", Left, new Vector2(120, -300), new Vector2(860, 200));
        Text(title, "Title", "DOHYO", 132f, S.Paper, TopLeft, Vector2.Zero, new Vector2(860, 150), TextAlignment.Left, bold: true);
        Text(title, "Line", "Choose your bout.", 34f, S.Gold, TopLeft, new Vector2(8, 146), new Vector2(860, 50), TextAlignment.Left, bold: true);

        // the play modes and the play button belong to the lobby, which binds them
        var panel = Card(main, "PlayPanel", Left, new Vector2(100, 96), new Vector2(900, 560));
        Text(panel, "Heading", "PLAY MODE", S.CaptionSize + 6, S.Gold, TopLeft, new Vector2(50, 36), new Vector2(400, 40), TextAlignment.Left, bold: true);
        Mode(panel, "SinglePlayerMode", "SINGLE PLAYER", "Against the computer, at once", new Vector2(50, 96));
        Mode(panel, "MultiplayerMode", "MULTIPLAYER", "A rival online, random or by code", new Vector2(460, 96));
        Disabled(Primary(panel, "PlayButton", "PLAY", TopLeft, new Vector2(50, 330), new Vector2(800, 120)));
        Text(panel, "PlayHint", "Pick a mode, then step into the ring.", S.CaptionSize + 2, S.Muted, TopLeft, new Vector2(54, 476), new Vector2(800, 40), TextAlignment.Left);
    }

    private static void Mode(SceneObject panel, string name, string title, string line, Vector2 position)
    {
        var tile = Disabled(Secondary(panel, name, "", TopLeft, position, new Vector2(390, 200)));
        Text(tile.SceneObject, "Title", title, 36f, S.Paper, TopCentre, new Vector2(0, 52), new Vector2(370, 50), bold: true);
        Text(tile.SceneObject, "Line", line, S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 110), new Vector2(350, 60));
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

    /// <summary>The lobby's screens: multiplayer choices, the code panel, the waiting room and the opponent pick.</summary>
    private static void LobbyPlaces(SceneObject screens)
    {
        var (multi, multiCard) = Place(screens, "multiPlayerScreen", "MULTIPLAYER", new Vector2(760, 620));
        Disabled(Secondary(multiCard, "RandomRoomButton", "RANDOM ROOM", TopCentre, new Vector2(0, 170), new Vector2(560, 90)));
        Disabled(Secondary(multiCard, "PlayWithFriendsButton", "PLAY WITH FRIENDS", TopCentre, new Vector2(0, 290), new Vector2(560, 90)));
        Disabled(Secondary(multiCard, "BackButton", "BACK", TopCentre, new Vector2(0, 480), new Vector2(560, 70)));
        multi.SetActive(false);

        var (friends, friendsCard) = Place(screens, "playWithFriendsPanal", "PLAY WITH FRIENDS", new Vector2(760, 680));
        Field(friendsCard, "playWithFriends_IP", "ROOM CODE", "7-character code", 100, 170, 560);
        Disabled(Primary(friendsCard, "JoinRoomButton", "JOIN ROOM", TopCentre, new Vector2(0, 320), new Vector2(560, S.ButtonHeight)));
        Disabled(Secondary(friendsCard, "CreateRoomButton", "CREATE A ROOM", TopCentre, new Vector2(0, 430), new Vector2(560, 80)));
        Disabled(Secondary(friendsCard, "BackButton", "BACK", TopCentre, new Vector2(0, 550), new Vector2(560, 70)));
        friends.SetActive(false);

        var (waiting, waitingCard) = Place(screens, "waitingScreen", "WAITING FOR A RIVAL", new Vector2(1100, 700));
        var codeWindow = Box(waitingCard, "roomCodewindow", TopCentre, new Vector2(0, 160), new Vector2(560, 80));
        Text(codeWindow, "roomCode", "", 44f, S.Gold, Centre, Vector2.Zero, new Vector2(400, 70), bold: true);
        Disabled(Secondary(codeWindow, "CopyButton", "COPY", Right, Vector2.Zero, new Vector2(130, 64)));
        for (var slot = 0; slot < 2; slot++)
        {
            var at = new Vector2(slot == 0 ? 180 : 640, 280);
            var place = Box(waitingCard, $"RoomPlayer{slot + 1}", TopLeft, at, new Vector2(280, 280));
            Picture(place, "pic", "portrait:0", UiColor.White, TopCentre, Vector2.Zero, new Vector2(180, 180));
            Text(place, "playerName", "", 32f, S.Paper, TopCentre, new Vector2(0, 200), new Vector2(280, 44), bold: true);
        }

        Text(waitingCard, "Versus", "VS", 64f, S.Crimson, TopCentre, new Vector2(0, 340), new Vector2(160, 80), bold: true);
        Text(waitingCard, "Countdown", "", 36f, S.Paper, TopCentre, new Vector2(0, 540), new Vector2(300, 50), bold: true);
        Disabled(Secondary(waitingCard, "BackButton", "LEAVE", TopCentre, new Vector2(0, 600), new Vector2(300, 66)));
        waiting.SetActive(false);

        var (pick, pickCard) = Place(screens, "AI_RandomSelection", "CHOOSING YOUR OPPONENT", new Vector2(1100, 560));
        for (var i = 0; i < 5; i++)
        {
            Picture(pickCard, $"PlayersPics{i}", $"portrait:{i}", UiColor.White, TopLeft, new Vector2(110 + (i * 180), 190), new Vector2(160, 160));
        }

        Text(pickCard, "AIplayerName", "", 36f, S.Gold, TopCentre, new Vector2(0, 380), new Vector2(600, 50), bold: true);
        Disabled(Secondary(pickCard, "backButton", "BACK", TopCentre, new Vector2(0, 460), new Vector2(300, 66)));
        pick.SetActive(false);
    }

    /// <summary>A hidden screen over the dimmed menu with a titled card, for a part of the menu that another behaviour runs.</summary>
    private static (SceneObject Screen, SceneObject Card) Place(SceneObject screens, string name, string title, Vector2 size)
    {
        var screen = Overlay(screens, name, S.Dim);
        var card = Card(screen, "Card", Centre, new Vector2(0, 40), size);
        Heading(card, size.X, title, "");
        Screen(screen, layer: 1);
        return (screen, card);
    }

    /// <summary>Shown greyed out: its behaviour is not part of this menu yet.</summary>
    private static Button Disabled(Button button)
    {
        button.Interactable = false;
        return button;
    }
}
