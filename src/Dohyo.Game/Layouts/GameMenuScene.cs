using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Session;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The main menu (build index 1): the player's badge, coins and the account controls along the top, the
/// play panel and the side menu, and every screen the menu opens. The account side (change password, sign
/// out) works; the economy's, the lobby's and the ads' screens stand in their places, built and hidden,
/// their controls shown but not usable until those parts bind them.
/// </summary>
public static class GameMenuScene
{
    public static void Build(GameContext context)
    {
        LoginScene.Hall(context, centreYaw: 32f);

        // the first store of the game wins; this one only matters when the game starts in the menu
        new SceneObject(context, "SessionStore").AddComponent<UserInfoManager>();

        // the menu keeps its two columns and its top bar side by side: a narrow window draws it smaller instead
        var canvas = Canvas(context, "MenuCanvas", minimumWidth: 1720f);
        var root = canvas.SceneObject;
        var screens = Layer(root, "Screens");

        var main = Layer(screens, "MainMenuScreen");
        TopBar(main, out var signOutButton);
        PlayPanel(main);
        var (changePasswordOpener, dailyRewardOpener) = SideMenu(main);
        Screen(main, layer: 0);

        var changePassword = ChangePasswordScreen(screens);
        changePasswordOpener.Click.AddListener(changePassword.Show);

        var signout = main.AddComponent<Signout>();
        signout.ChangePassword = changePasswordOpener.SceneObject;
        signout.DailyReward = dailyRewardOpener.SceneObject;
        signOutButton.Click.AddListener(signout.SignoutAPi);

        LobbyPlaces(screens);
        EconomyPlaces(screens);
        SettingsPlace(screens);

        var (lobbyPopup, _, _) = Popup(root, "PopupScreen", layer: 3, "DOHYO", S.Gold);
        lobbyPopup.SetActive(false);
        Loading(root, "loadingScreen", layer: 4).SetActive(false);
        Navigator(root);
    }

    private static void TopBar(SceneObject main, out Button signOut)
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

        // the coin pill: the economy writes both coin labels
        var pill = Box(bar, "Coins", Right, new Vector2(-520, 0), new Vector2(300, 76));
        var pillFace = pill.AddComponent<Picture>();
        pillFace.SpriteId = "rounded";
        pillFace.Color = S.Inset;
        Picture(pill, "CoinIcon", "icon:coin", UiColor.White, Left, new Vector2(10, 0), new Vector2(58, 58));
        Text(pill, "Totalcoins", "0", 40f, new UiColor(0.96f, 0.8f, 0.4f), Left, new Vector2(84, 0), new Vector2(200, 60), TextAlignment.Left, bold: true);

        Disabled(Secondary(bar, "SettingsButton", "SETTINGS", Right, new Vector2(-276, 0), new Vector2(220, 76)));
        signOut = Secondary(bar, "SignOutButton", "SIGN OUT", Right, new Vector2(-40, 0), new Vector2(220, 76));
    }

    private static void PlayPanel(SceneObject main)
    {
        var title = Box(main, "MenuTitle", Left, new Vector2(120, -282), new Vector2(860, 200));
        Text(title, "Title", "DOHYO", 132f, S.Paper, TopLeft, Vector2.Zero, new Vector2(860, 150), TextAlignment.Left, bold: true);
        Text(title, "Line", "Choose your bout.", 34f, S.Gold, TopLeft, new Vector2(8, 146), new Vector2(860, 50), TextAlignment.Left, bold: true);

        // the play modes and the play button belong to the lobby, which binds them
        var panel = Card(main, "PlayPanel", Left, new Vector2(100, 150), new Vector2(900, 560));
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

    private static (Button ChangePassword, Button DailyReward) SideMenu(SceneObject main)
    {
        var card = Card(main, "SideMenu", Right, new Vector2(-100, 70), new Vector2(520, 760));
        Text(card, "Heading", "DOJO", S.CaptionSize + 6, S.Gold, TopCentre, new Vector2(0, 36), new Vector2(440, 40), bold: true);
        var column = Box(card, "Buttons", TopCentre, new Vector2(0, 100), new Vector2(420, 640));
        var stack = column.AddComponent<VerticalStack>();

        // the card closes up round the buttons a player has: a guest's is shorter
        stack.Fit = card.GetComponent<UiRect>();
        stack.FitExtra = 160f;
        Button Next(string name, string text, bool usable)
        {
            var button = Secondary(column, name, text, TopCentre, Vector2.Zero, new Vector2(420, 82));
            return usable ? button : Disabled(button);
        }

        Next("ShopButton", "SHOP", usable: false);
        Next("LeaderboardButton", "LEADERBOARD", usable: false);
        var daily = Next("DailyRewardButton", "DAILY REWARD", usable: false);
        Next("VideoAdButton", "WATCH AD  +COINS", usable: false);
        var change = Next("ChangePasswordButton", "CHANGE PASSWORD", usable: true);
        Next("ExitButton", "EXIT", usable: false);
        stack.Arrange();
        return (change, daily);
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

    /// <summary>The economy's screens: the daily bonus, the shop and the leaderboard.</summary>
    private static void EconomyPlaces(SceneObject screens)
    {
        var days = new[] { "MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN" };
        var (daily, dailyCard) = Place(screens, "DailyBonusPopup", "DAILY REWARD", new Vector2(1320, 560));
        var panel = Box(dailyCard, "DailyRewardPanel", TopCentre, new Vector2(0, 160), new Vector2(1200, 220));
        for (var i = 0; i < days.Length; i++)
        {
            var slot = Disabled(Secondary(panel, $"Day{i}", "", TopLeft, new Vector2(i * 172, 0), new Vector2(156, 200)));
            Picture(slot.SceneObject, "Highlight", "rounded", S.Gold.WithAlpha(0.35f), Centre, Vector2.Zero, new Vector2(156, 200)).Enabled = false;
            Text(slot.SceneObject, "Day", days[i], S.CaptionSize + 2, S.Paper, TopCentre, new Vector2(0, 20), new Vector2(140, 36), bold: true);
            Picture(slot.SceneObject, "Coin", "icon:coin", UiColor.White, Centre, new Vector2(0, 10), new Vector2(72, 72));
            Picture(slot.SceneObject, "Claimed", "icon:star", S.Gold, BottomCentre, new Vector2(0, -14), new Vector2(40, 40)).SceneObject.SetActive(false);
        }

        Disabled(Primary(dailyCard, "CollectBTN", "COLLECT", TopCentre, new Vector2(0, 420), new Vector2(420, S.ButtonHeight)));
        var notice = Box(dailyCard, "RewardNotification", TopCentre, new Vector2(0, 100), new Vector2(900, 50));
        Text(notice, "Text", "Come back tomorrow for the next day's reward.", S.CaptionSize + 2, S.Muted, Centre, Vector2.Zero, new Vector2(900, 50));
        notice.SetActive(false);
        daily.SetActive(false);

        var (store, storeCard) = Place(screens, "StorePanal", "SHOP", new Vector2(1200, 820));
        Picture(storeCard, "PlayerImage", "portrait:0", UiColor.White, TopLeft, new Vector2(90, 170), new Vector2(380, 380));
        Text(storeCard, "PlayerName", "", 52f, S.Paper, TopLeft, new Vector2(520, 170), new Vector2(600, 70), TextAlignment.Left, bold: true);
        var y = 260f;
        foreach (var (name, caption) in new[] { ("Height", "HEIGHT"), ("weight", "WEIGHT"), ("totalMatches", "BOUTS"), ("TotalWins", "WINS") })
        {
            Text(storeCard, name + "Caption", caption, S.CaptionSize, S.Gold, TopLeft, new Vector2(520, y), new Vector2(200, 40), TextAlignment.Left, bold: true);
            Text(storeCard, name, "", S.BodySize, S.Paper, TopLeft, new Vector2(720, y), new Vector2(380, 40), TextAlignment.Left);
            y += 56f;
        }

        Disabled(Secondary(storeCard, "previousButton", "<", TopLeft, new Vector2(90, 590), new Vector2(120, 80)));
        Disabled(Secondary(storeCard, "nextButton", ">", TopLeft, new Vector2(350, 590), new Vector2(120, 80)));
        var unlock = Disabled(Primary(storeCard, "Unlock", "BUY", TopLeft, new Vector2(520, 560), new Vector2(380, S.ButtonHeight)));
        Text(unlock.SceneObject, "price", "", S.BodySize, S.Paper, Right, new Vector2(-20, 0), new Vector2(140, 60), TextAlignment.Right, bold: true);
        Disabled(Secondary(storeCard, "Done", "SELECT", TopLeft, new Vector2(520, 660), new Vector2(380, 76))).SceneObject.SetActive(false);
        Text(storeCard, "TotalCoins", "", S.BodySize, new UiColor(0.96f, 0.8f, 0.4f), TopRight, new Vector2(-80, 60), new Vector2(300, 40), TextAlignment.Right, bold: true);
        Disabled(Secondary(storeCard, "CloseButton", "CLOSE", TopRight, new Vector2(-80, 730), new Vector2(200, 60)));
        foreach (var name in new[] { "PopMsg", "Alert", "UnlockSuccess" })
        {
            var (popup, _, _) = Popup(store, name, layer: 2, name == "UnlockSuccess" ? "NEW FIGHTER" : "SHOP", S.Gold);
            popup.SetActive(false);
        }

        store.SetActive(false);

        var (board, boardCard) = Place(screens, "LeaderboardPanal", "LEADERBOARD", new Vector2(1100, 900));
        Text(boardCard, "NameCaption", "RIKISHI", S.CaptionSize, S.Gold, TopLeft, new Vector2(160, 160), new Vector2(500, 36), TextAlignment.Left, bold: true);
        Text(boardCard, "WinCaption", "WINS", S.CaptionSize, S.Gold, TopLeft, new Vector2(700, 160), new Vector2(140, 36), bold: true);
        Text(boardCard, "MatchCaption", "BOUTS", S.CaptionSize, S.Gold, TopLeft, new Vector2(860, 160), new Vector2(160, 36), bold: true);
        for (var row = 0; row < 10; row++)
        {
            var line = Box(boardCard, $"Row{row}", TopLeft, new Vector2(80, 206 + (row * 56)), new Vector2(940, 50));
            Text(line, "Rank", (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), S.BodySize, S.Muted, TopLeft, Vector2.Zero, new Vector2(60, 50), bold: true);
            Text(line, "playerName", "", S.BodySize, S.Paper, TopLeft, new Vector2(80, 0), new Vector2(520, 50), TextAlignment.Left);
            Text(line, "TotalWin", "", S.BodySize, S.Paper, TopLeft, new Vector2(620, 0), new Vector2(140, 50));
            Text(line, "TotalMatch", "", S.BodySize, S.Paper, TopLeft, new Vector2(780, 0), new Vector2(160, 50));
        }

        Disabled(Secondary(boardCard, "CloseButton", "CLOSE", BottomCentre, new Vector2(0, -40), new Vector2(260, 66)));
        board.SetActive(false);
    }

    /// <summary>The sound settings: two volume sliders and the graphics quality.</summary>
    private static void SettingsPlace(SceneObject screens)
    {
        var (settings, card) = Place(screens, "settingScreen", "SETTINGS", new Vector2(900, 640));
        foreach (var (name, caption, y) in new[] { ("backgroundSlider", "MUSIC", 180f), ("soundEffectSlider", "SOUND EFFECTS", 290f) })
        {
            Text(card, name + "Caption", caption, S.CaptionSize, S.Gold, TopLeft, new Vector2(100, y), new Vector2(400, 36), TextAlignment.Left, bold: true);
            var slider = Place<Slider>(card, name, TopLeft, new Vector2(100, y + 48), new Vector2(700, 28));
            slider.TrackColor = new UiColor(0.3f, 0.25f, 0.22f);
            slider.FillColor = new UiColor(0.84f, 0.6f, 0.24f);
            slider.HandleColor = S.Paper;
            slider.Interactable = false;
        }

        Text(card, "QualityCaption", "GRAPHICS", S.CaptionSize, S.Gold, TopLeft, new Vector2(100, 400), new Vector2(400, 36), TextAlignment.Left, bold: true);
        var quality = Place<Dropdown>(card, "QualityDropdown", TopLeft, new Vector2(100, 444), new Vector2(700, 70));
        quality.FontSize = S.FieldSize;
        quality.TextColor = S.Ink;
        quality.ListColor = S.Paper;
        quality.Interactable = false;
        Disabled(Secondary(card, "BackButton", "BACK", TopCentre, new Vector2(0, 548), new Vector2(300, 66)));
        settings.SetActive(false);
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
