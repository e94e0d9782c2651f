/*
 * Opens the real log-in or menu scene on a chosen screen by pairing a scene name with an arranging
 * callback. Login and Menu wrap that callback in a SceneDefinition, which swaps in a memory
 * preference store, runs the scene's own builder and adds a PreviewDirector. The director calls
 * the callback once, in its first Update, so callbacks can look up managers that have already
 * started and drive them through their own handlers. Where a screen depends on a server's answer,
 * the callback passes sample JSON or objects to the method that handles it. The preference store
 * has to be replaced before the scene is built.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Backend;
using Dohyo.Game.Economy;
using Dohyo.Game.Lobby;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Scenes that open the log-in scene or the menu on one of their screens, settled as a player would see it
/// (the automatic log-in's overlay gone, sample text typed), so each screen can be looked at and
/// screenshotted on its own: <c>dohyo --scene "Login/SignUp" --screenshot out.png</c>. They come after the
/// game's scenes in the desktop's build list, are never loaded by the game itself, and keep their
/// preferences in memory.
/// </summary>
public static class ScreenPreviews
{
    /// <summary>
    /// Filling this list builds no scene: Login and Menu only wrap the callbacks, which run once a
    /// definition has been built and its first frame comes.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        Login("Login/LogIn", login =>
        {
            login.L_email_IP.Text = "takanohana@example.com";
            login.L_pass_IP.Text = "hakkeyoi!";
            login.L_TermAndConditionToggle.IsOn = true;
        }),
        Login("Login/Loading", login => login.ShowLoadingScreen(true)),
        Login("Login/TermsMissing", login =>
        {
            // The fields are filled but the terms toggle is not switched on here, so the click is
            // made without the step that the LogIn entry includes.
            login.L_email_IP.Text = "takanohana@example.com";
            login.L_pass_IP.Text = "hakkeyoi!";
            login.OnClickLoginButton();
        }),
        Login("Login/Popup", login => login.ShowPopupMSG("There is some error in network please try again")),
        Login("Login/SignUp", login =>
        {
            login.OnClickCreateAccountButton();
            login.s_username_ip.Text = "Takanohana";
            login.s_email_IP.Text = "takanohana@example.com";
            login.s_pass_IP.Text = "hakkeyoi!";
            login.s_confirmpass_IP.Text = "hakkeyoi!";
            login.R_TermAndConditionToggle.IsOn = true;
        }),
        Login("Login/Recovery", login =>
        {
            login.OnClickForgotPasswordButton();
            login.F_email_IP.Text = "takanohana@example.com";
        }),
        Login("Login/NewPassword", login =>
        {
            // The recovery menu is opened by its handler and then swapped for the new-password
            // panel by hand, so this step needs no answer to a recovery request.
            login.OnClickForgotPasswordButton();
            login.forgotpasswordMenu.SetActive(false);
            login.resetNewPassword.SetActive(true);
            login.F_ResetPass_IP.Text = "new-password";
        }),
        Login("Login/Facebook", login =>
        {
            // The success method takes no arguments, so the response is stored on the manager
            // before it is called; the Google entry keeps the same order.
            login.Context.Objects.FindFirst<FacebookLoginManager>()!._FBLoginResponse = new FBLoginResponse
            {
                id = "104200000000000001",
                name = "Takanohana Koji",
                first_name = "Takanohana",
                email = "takanohana@example.com",
                profile_pic = SamplePortrait(new UiColor(0.36f, 0.55f, 0.85f)),
            };
            login.ShowSuccessMsgLoggedInFacebook();
        }),
        Login("Login/Google", login =>
        {
            var google = login.Context.Objects.FindFirst<GoogleLoginManager>()!;
            google._GoogleLoginResponse = new GoogleLoginResponse
            {
                UserId = "104200000000000002",
                DisplayName = "Wakanohana Masaru",
                FirstName = "Wakanohana",
                Email = "",
                profile_pic = SamplePortrait(new UiColor(0.3f, 0.72f, 0.55f)),
            };
            login.ShowSuccessMsgLoggedIngoogle();
        }),
        Login("Login/SocialWaiting", login =>
        {
            // The terms are accepted before the log-in starts. Unlike the Facebook entry, no
            // response is assigned, so the screen stays as starting the log-in leaves it.
            login.L_TermAndConditionToggle.IsOn = true;
            login.Context.Objects.FindFirst<FacebookLoginManager>()!.LoginUsingFacebook();
        }),
        Menu("Menu/Main", guest: false, _ => { }),
        Menu("Menu/Guest", guest: true, _ => { }),
        Menu("Menu/ChangePassword", guest: false, objects =>
        {
            // The screen is switched on before the lookup, which, unlike the one in Show, does not
            // ask for inactive objects.
            Show(objects, "ChangePasswordScreen");
            objects.FindFirst<ChangePasswordAPI>()!.P_OldPass_IP.Text = "hakkeyoi!";
        }),
        Menu("Menu/PasswordAlert", guest: false, objects =>
        {
            Show(objects, "ChangePasswordScreen");
            objects.FindFirst<ChangePasswordAPI>()!.PopAlert("The old password is not correct.");
        }),
        Menu("Menu/Shop", guest: false, objects =>
        {
            objects.FindFirst<MenuPanels>()!.OpenShop();
            // The list of owned characters goes straight to the answer's handler once the shop is
            // open, in place of a server reply.
            objects.FindFirst<PlayerShopManager>()!.ProcessBuyCharactersListAPI(BoughtKenta);
        }),
        Menu("Menu/ShopLocked", guest: false, objects =>
        {
            var panels = objects.FindFirst<MenuPanels>()!;
            panels.OpenShop();
            panels.NextFighter();
            panels.NextFighter();
        }),
        Menu("Menu/ShopPaging", guest: false, objects => objects.FindFirst<MenuPanels>()!.OpenShop(), director => director.AddComponent<ShopPagingDirector>()),
        Menu("Menu/ShopBought", guest: false, objects =>
        {
            var panels = objects.FindFirst<MenuPanels>()!;
            panels.OpenShop();
            panels.NextFighter();
            var shop = objects.FindFirst<PlayerShopManager>()!;
            // The price is handed over separately and first, because the unlock answer below names
            // the product but carries no price.
            shop.GetBuycharacterValue(500);
            shop.ProcessUnlockCharacterAPI(
                """{"success":true,"msg":"Kenta is yours.","buydetail":{"product_id":"2","product_name":"Kenta"}}""");
        }),
        Menu("Menu/ShopRefused", guest: false, objects =>
        {
            var panels = objects.FindFirst<MenuPanels>()!;
            panels.OpenShop();
            panels.NextFighter();
            panels.NextFighter();
            panels.NextFighter();
            // The same two calls as in ShopBought, in the same order, but with success false, so
            // the handler gets a refusal and its message.
            var shop = objects.FindFirst<PlayerShopManager>()!;
            shop.GetBuycharacterValue(500);
            shop.ProcessUnlockCharacterAPI("""{"success":false,"msg":"You do not have enough coins for this character."}""");
        }),
        Menu("Menu/ShopGuest", guest: true, objects => objects.FindFirst<MenuPanels>()!.OpenShop()),
        Menu("Menu/Leaderboard", guest: false, objects =>
        {
            var board = objects.FindFirst<LeaderboardManger>()!;
            board.LeaderboardPanal!.SetActive(true);
            board.ProcessLeaderboardAPIData(SampleLeaderboard);
        }),
        Menu("Menu/DailyReward", guest: false, objects => objects.FindFirst<GameCurrenyManager>()!.ShowUserDetails(SampleDetails("Thursday", "")), director => director.Coins = 1250),
        Menu("Menu/DailyRewardTaken", guest: false, objects =>
        {
            // The bonus is already marked as claimed, so this entry opens the popup itself; the
            // DailyReward entry, with the bonus unclaimed, makes no such call.
            var coins = objects.FindFirst<GameCurrenyManager>()!;
            coins.ShowUserDetails(SampleDetails("Thursday", GameCurrenyManager.Claimed));
            coins.DailyBonusPopup!.SetActive(true);
        }),
        Menu("Menu/DailyRewardClaimed", guest: false, objects =>
        {
            // Two answers are played in turn: 1,250 coins with the bonus open, then 1,350 with it
            // claimed, which leaves the screen as after a claim worth 100 coins. The reward panel
            // is closed between them, as a player would have left it.
            var coins = objects.FindFirst<GameCurrenyManager>()!;
            coins.ShowUserDetails(SampleDetails("Thursday", ""));
            coins.DailyRewardPanel!.SetActive(false);
            coins.ShowUserDetails(SampleDetails("Thursday", GameCurrenyManager.Claimed, coin: 1350));
        }),
        Menu("Menu/DailyRewardGuest", guest: true, objects => objects.FindFirst<GameCurrenyManager>()!.ShowUserDetails(SampleDetails("Thursday", ""))),
        Menu("Menu/RewardNotification", guest: false, objects => objects.FindFirst<GameCurrenyManager>()!.CloseRewardPanal()),
        Menu("Menu/Settings", guest: false, objects => objects.FindFirst<LobbyManager>()!.OnClickSettingScreen()),
        Menu("Menu/PlayModes", guest: false, objects => objects.FindFirst<LobbyManager>()!.ClickOnPlayMode(LobbyManager.MultiplayerMode)),
        Menu("Menu/Multiplayer", guest: false, objects => Show(objects, "multiPlayerScreen")),
        Menu("Menu/PlayWithFriends", guest: false, objects =>
        {
            var lobby = objects.FindFirst<LobbyManager>()!;
            lobby.ShowMultiPlayerScreen();
            lobby.OnClickPlayWithFriends();
            lobby.playWithFriends_IP!.Text = "4f2c937";
        }),
        Menu("Menu/NoRoomFound", guest: false, objects =>
        {
            // No join is attempted: the code is only typed and the message is shown directly, so
            // the result does not hang on which rooms exist.
            var lobby = objects.FindFirst<LobbyManager>()!;
            lobby.ShowMultiPlayerScreen();
            lobby.OnClickPlayWithFriends();
            lobby.playWithFriends_IP!.Text = "4f2c938";
            lobby.ShowPopup(LobbyManager.NoRoomFound);
        }),
        Menu("Menu/Waiting", guest: false, objects => Waiting(objects, code: null, rival: null, seconds: 24)),
        Menu("Menu/WaitingCode", guest: false, objects => Waiting(objects, code: "4f2c937", rival: null, seconds: 107)),
        Menu("Menu/WaitingRival", guest: false, objects => Waiting(objects, code: "4f2c937", rival: ("Wakatakakage", 3), seconds: 98)),
        Menu("Menu/WaitingComputer", guest: false, objects =>
        {
            // as the pick leaves it: the opponent's portrait and name, then the offline room with the bot
            var pick = objects.FindFirst<RandomAIPlayerSelection>(includeInactive: true)!;
            // Index 2 is used for both portrait and name, so the two belong to the same wrestler.
            objects.FindFirst<LobbyManager>()!.roomPlayers[1].pic!.SpriteId = pick.PlayersPics[2];
            pick.AIplayerName!.Text = pick.charactersName[2];
            // OfflineOnly shows its object only while this flag is true, so it must be set for the
            // computer's name to appear in the waiting room.
            UserInfoManager.instance!.IsOffline = true;
            // The character of -1 makes SamplePlayer use the bot's properties and keeps Waiting
            // from raising the loading screen.
            Waiting(objects, code: null, rival: ("System", -1), seconds: 8);
        }),
        Menu("Menu/OpponentPick", guest: false, objects =>
        {
            // the pick runs for real from here: it ends in the single-player waiting room after 1.5 to 4.7 s
            var lobby = objects.FindFirst<LobbyManager>()!;
            lobby.ClickOnPlayMode(LobbyManager.SinglePlayerMode);
            lobby.aI_RandomSelection();
        }),
    ];

    /// <summary>
    /// The scene is built at once, but the arranging waits for the director's first Update, when
    /// the LoginManager has started.
    /// </summary>
    private static SceneDefinition Login(string name, Action<LoginManager> arrange) => new(name, context =>
    {
        // a preview keeps its preferences in memory: it never touches the player's session
        context.Preferences = new MemoryPreferenceStore();
        LoginScene.Build(context);
        var director = new SceneObject(context, "PreviewDirector").AddComponent<PreviewDirector>();
        director.Arrange = () =>
        {
            var login = context.Objects.FindFirst<LoginManager>()!;
            // Routines are stopped first so that none still running on the manager can change the
            // screen later. The overlay and popup are cleared before arrange runs, because some
            // entries, such as Loading and Popup, turn them on again.
            login.StopAllRoutines();
            login.ShowLoadingScreen(false);
            login.ClosePopup();
            arrange(login);
        };
    });

    /// <summary>
    /// The direct hook runs while the scene is being built and can add components to the director
    /// or change its coins; arrange runs later, in the first frame.
    /// </summary>
    private static SceneDefinition Menu(string name, bool guest, Action<ObjectRegistry> arrange, Action<PreviewDirector>? direct = null) => new(name, context =>
    {
        context.Preferences = new MemoryPreferenceStore();
        // Written before the build, so that whatever reads the guest preference as the scene is
        // built or started finds the right value.
        context.Preferences.SetString(PreferenceKeys.UserGuest, guest ? PreferenceKeys.GuestValue : "");
        GameMenuScene.Build(context);
        var director = new SceneObject(context, "PreviewDirector").AddComponent<PreviewDirector>();
        // Set before the direct hook so that an entry can override it. The callback below reads
        // the field only when it runs, so it sees the final count.
        director.Coins = 1250;
        direct?.Invoke(director);
        director.Arrange = () =>
        {
            // Without a session store the name and coins are skipped, but the screen is still
            // arranged. With one, they are stored first, so that screens opened by arrange can
            // read them. A guest gets 0 coins whatever the director holds.
            if (UserInfoManager.instance is { } store)
            {
                store.playerName = guest ? "Guest" : "Takanohana";
                store.SaveUserTotalCoin(guest ? 0 : director.Coins);
            }

            arrange(context.Objects);
        };
    });

    /// <summary>A user-details answer of a player with 1,250 coins (unless told), on a given weekday.</summary>
    private static UserInfo SampleDetails(string today, string todaybonus, int coin = 1250) => new()
    {
        success = true,
        data = new Data { full_name = "Takanohana", coin = coin },
        todaybonus = todaybonus,
        today = today,
    };

    /// <summary>
    /// The product id and name match those in the ShopBought answer, so both entries speak of the
    /// same character.
    /// </summary>
    private const string BoughtKenta = """{"success":true,"msg":"","allcharactorlist":[{"product_id":"2","product_name":"Kenta"}]}""";

    /// <summary>
    /// The player's own row is separate from the ten ranked ones. Its rank of 14 lies beyond them,
    /// so the board is seen with a player who is not in the list. The list is already in rank
    /// order.
    /// </summary>
    private const string SampleLeaderboard = """
        {"success":true,"msg":"",
         "myleatherboard":{"full_name":"Takanohana","total_win":41,"total_match_played":77,"rank":14},
         "leatherboard":[
          {"full_name":"Hakuho Sho","total_win":1093,"total_match_played":1301,"rank":1},
          {"full_name":"Kisenosato Yutaka","total_win":800,"total_match_played":1287,"rank":2},
          {"full_name":"Harumafuji Kohei","total_win":712,"total_match_played":1106,"rank":3},
          {"full_name":"Asashoryu Akinori","total_win":669,"total_match_played":842,"rank":4},
          {"full_name":"Kakuryu Rikisaburo","total_win":645,"total_match_played":1032,"rank":5},
          {"full_name":"Terunofuji Haruo","total_win":574,"total_match_played":894,"rank":6},
          {"full_name":"Goeido Gotaro","total_win":560,"total_match_played":1009,"rank":7},
          {"full_name":"Tochinoshin Tsuyoshi","total_win":498,"total_match_played":941,"rank":8},
          {"full_name":"Mitakeumi Hisashi","total_win":420,"total_match_played":780,"rank":9},
          {"full_name":"Takakeisho Takanobu","total_win":401,"total_match_played":690,"rank":10}
         ]}
        """;

    /// <summary>A head and shoulders in <paramref name="colour"/> on a light ground, standing in for a downloaded profile picture.</summary>
    private static ImageTexture SamplePortrait(UiColor colour)
    {
        const int Side = 96;
        // Four bytes a pixel, row after row: 96 × 96 × 4 = 36,864 bytes.
        var pixels = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                // Samples at pixel centres, so the coordinates run evenly from about 0.005 to
                // 0.995 and the figure comes out symmetrical about u = 0.5.
                float u = (x + 0.5f) / Side, v = (y + 0.5f) / Side;
                // The head is a circle of radius 0.18 around (0.5, 0.4), ending at v = 0.58. The
                // shoulders are an ellipse centred at v = 1.02, past the last row, so only its
                // upper part shows. Its top would reach 0.62, but the cut at 0.66 flattens it and
                // leaves a gap for the neck. At the cut the shoulders reach about 0.157 to either
                // side of the middle.
                var inside = ((u - 0.5f) * (u - 0.5f)) + ((v - 0.4f) * (v - 0.4f)) <= 0.18f * 0.18f
                    || (v >= 0.66f && (((u - 0.5f) * (u - 0.5f) / (0.36f * 0.36f)) + ((v - 1.02f) * (v - 1.02f) / (0.4f * 0.4f))) <= 1f);
                var c = inside ? colour : new UiColor(0.93f, 0.9f, 0.84f);
                // The first of the pixel's four bytes: x = 2, y = 1 gives (96 + 2) × 4 = 392.
                var i = ((y * Side) + x) * 4;
                // The cast drops the fraction, so 0.93 becomes 237 (from 237.15). Channels must
                // lie within 0 to 1, as nothing clamps them here.
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        }

        return ImageTexture.FromPixels("ProfilePic", Side, Side, pixels);
    }

    /// <summary>The waiting room as the lobby sets it up, with the player, a rival or none, a code or none, and the seconds left.</summary>
    private static void Waiting(ObjectRegistry objects, string? code, (string Name, int Character)? rival, int seconds)
    {
        var lobby = objects.FindFirst<LobbyManager>()!;
        lobby.waitingScreen!.SetActive(true);
        // Slot 0 is the player as actor 1 and slot 1 the rival as actor 2. With no rival, slot 1
        // is left as it was.
        lobby.roomPlayers[0].UpdateMyPlayer(SamplePlayer(1, "Takanohana", 1));
        if (rival is { } other)
        {
            lobby.roomPlayers[1].UpdateMyPlayer(SamplePlayer(2, other.Name, other.Character));
        }

        lobby.roomCodewindow!.SetActive(code is not null);
        lobby.roomCode!.Text = code ?? "";
        // Only the text is written; the timer is not started from here. 107 seconds gives 107 / 60
        // = 1 and 107 % 60 = 47, shown as "01 : 47". The invariant culture keeps the format the
        // same on every machine.
        lobby.waitingTimer!.timertext!.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60:00} : {seconds % 60:00}");
        // Fails both for no rival and for the bot's negative character, so only a human rival
        // brings up the loading screen.
        if (rival is { Character: >= 0 })
        {
            // two in the room: the match is about to load
            lobby.loadingScreen!.SetActive(true);
        }
    }

    /// <summary>A player of a room as the lobby writes its properties (a character below 0 stands for the bot).</summary>
    private static Rooms.Player SamplePlayer(int actor, string name, int character) => new(name, actor, actor == 1,
        character >= 0 ? SinglePlayerRoom.PlayerProperties(name, character) : SinglePlayerRoom.BotProperties());

    /// <summary>
    /// Looks among inactive objects too, since a screen still to be shown may be switched off. The
    /// name must match an object in the scene: a miss throws here instead of leaving a preview of
    /// the wrong screen.
    /// </summary>
    private static void Show(ObjectRegistry objects, string screen) => objects.FindObject(screen, includeInactive: true)!.SetActive(true);
}
