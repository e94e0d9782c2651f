using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Ads;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// The menu scene after log-in: its screens, the choice between the two play modes and the play button, which
/// leads into the computer opponent's pick and an offline room (single player) or onto the room service
/// (multiplayer), and the menu's ads. The same component hears the room service; that side is in
/// <c>LobbyManager.Rooms.cs</c>.
/// </summary>
public sealed partial class LobbyManager : NetworkBehaviour
{
    /// <summary>The play mode against the computer.</summary>
    public const string SinglePlayerMode = "SinglePlayer";

    /// <summary>The play mode against another player online.</summary>
    public const string MultiplayerMode = "Multiplayer";

    /// <summary>Seconds the waiting countdown of single player runs before the fight.</summary>
    public const float SinglePlayerCountdown = 10f;

    private static readonly ContextStatic<bool> _onPlayerDisconnected = new();

    /// <summary>The busy overlay.</summary>
    public SceneObject? loadingScreen;

    /// <summary>The message line <see cref="ShowPopup"/> writes.</summary>
    public Label? pupupMessage;

    /// <summary>The popup panel; this component never shows or hides it.</summary>
    public SceneObject? PopupScreen;

    /// <summary>The main menu.</summary>
    public SceneObject? MainMenuScreen;

    /// <summary>The multiplayer choices: a random room, or play with friends.</summary>
    public SceneObject? multiPlayerScreen;

    /// <summary>The sound settings.</summary>
    public SceneObject? settingScreen;

    /// <summary>The panel that makes a room with a code or joins one by its code.</summary>
    public SceneObject? playWithFriendsPanal;

    /// <summary>The room code the player types.</summary>
    public TextInput? playWithFriends_IP;

    /// <summary>True once the player made or joined a room by code; it stays true for the life of this menu.</summary>
    public bool IsplayingWithFriends;

    /// <summary>The room code on the waiting screen.</summary>
    public Label? roomCode;

    /// <summary>The frame of the room code.</summary>
    public SceneObject? roomCodewindow;

    /// <summary>The waiting room's slots, in the order of the room's players.</summary>
    public List<RoomPlayer> roomPlayers = [];

    /// <summary>The waiting room.</summary>
    public SceneObject? waitingScreen;

    /// <summary>The computer opponent's pick.</summary>
    public SceneObject? AI_RandomSelection;

    /// <summary>The waiting room's countdown.</summary>
    public WaitingTimer? waitingTimer;

    /// <summary>The chosen play mode, <see cref="SinglePlayerMode"/> or <see cref="MultiplayerMode"/>; empty until one is chosen.</summary>
    public string PlayMode = "";

    /// <summary>Set when the room service reports a disconnection; nothing reads it.</summary>
    public static bool onPlayerDisconnected
    {
        get => _onPlayerDisconnected.Value;
        set => _onPlayerDisconnected.Value = value;
    }

    private RoomClient Client => Network.Client;

    private WaitingTimer? Timer => !waitingTimer.IsMissing() ? waitingTimer : waitingTimer = Context.Objects.FindFirst<WaitingTimer>(includeInactive: true);

    /// <summary>The mode buttons: the last choice counts (it is kept in the preferences too, which nothing reads back).</summary>
    public void ClickOnPlayMode(string mode)
    {
        PlayMode = mode ?? "";
        Context.Preferences.SetString(PreferenceKeys.PlayMode, PlayMode);
    }

    /// <summary>
    /// The play button: the banner goes; then single player shows the interstitial and opens the opponent pick,
    /// multiplayer shows the rewarded video and connects. Without a chosen mode nothing else happens.
    /// </summary>
    public void OnClickPlay()
    {
        Ads?.HideBannerAds();
        if (PlayMode == SinglePlayerMode)
        {
            Ads?.ShowInterstitialAd();
            aI_RandomSelection();
        }

        if (PlayMode == MultiplayerMode)
        {
            Ads?.ShowRewardedAd();
            GoToMultiplayer();
        }
    }

    /// <summary>Opens the computer opponent's pick, which ends in <see cref="OnClickSinglePlayer"/>.</summary>
    public void aI_RandomSelection() => AI_RandomSelection?.SetActive(true);

    /// <summary>
    /// The pick is done: the session goes offline and the room service into offline mode, which makes and joins
    /// the room with the bot at once (inside this call); its countdown then runs 10 s instead of a random room's 30.
    /// </summary>
    public void OnClickSinglePlayer()
    {
        if (UserInfoManager.instance is { } session && !session.IsMissing())
        {
            session.IsOffline = true;
        }

        var client = Client;
        if (!client.OfflineMode && client.State != ClientState.Disconnected)
        {
            // still on the room service (a disconnection not reported yet): the offline switch finishes it first
            client.Disconnect();
        }

        try
        {
            client.OfflineMode = true;
        }
        catch (InvalidOperationException error)
        {
            Context.Log.Error($"single player cannot start: {error.Message}");
            OnDisconnected(DisconnectCause.DisconnectByClientLogic);
            return;
        }

        if (Timer is { } timer)
        {
            timer.Countdown = SinglePlayerCountdown;
        }
    }

    /// <summary>Connects to the room service of the game's settings, under the busy overlay; the connection's callback takes it from there.</summary>
    public void GoToMultiplayer()
    {
        // the overlay goes up first: a connection that fails at once reports its disconnection inside the call
        loadingScreen?.SetActive(true);
        if (Network.Connect())
        {
            return;
        }

        var client = Client;
        if (client.State == ClientState.ConnectedToMaster && !client.OfflineMode)
        {
            // already connected: go on as the connection's callback does
            loadingScreen?.SetActive(false);
            ShowMultiPlayerScreen();
            return;
        }

        // no room service to reach (none configured, a bad address, or still busy): back to the menu, as a disconnection does
        Context.Log.Warning($"multiplayer: no connection to the room service could be opened (client {client.State}); back to the menu");
        OnDisconnected(DisconnectCause.ConnectionFailed);
    }

    /// <summary>The video button: the rewarded video, if one has loaded (its coins are paid when it is watched to the end).</summary>
    public void ShowVideoAd() => Ads?.ShowRewardedAd();

    /// <summary>Shows the multiplayer choices (once connected).</summary>
    public void ShowMultiPlayerScreen() => multiPlayerScreen?.SetActive(true);

    /// <summary>Shows the panel that makes or joins a room by code.</summary>
    public void OnClickPlayWithFriends() => playWithFriendsPanal?.SetActive(true);

    /// <summary>Copies the current room's name, its code, to the system clipboard.</summary>
    public void OnClickCopyString()
    {
        if (Client.CurrentRoom is not { } room)
        {
            Context.Log.Warning("nothing copied: not in a room");
            return;
        }

        Context.Platform().CopyToClipboard(room.Name);
    }

    /// <summary>
    /// Back to the main menu from any of the play screens: the overlay shows, the room service disconnects (and
    /// leaves offline mode), and a new banner is asked for. The disconnection's callback brings the main menu back.
    /// </summary>
    public void OnClickBackButton()
    {
        loadingScreen?.SetActive(true);
        var client = Client;
        var wasConnected = client.OfflineMode || client.State != ClientState.Disconnected;
        client.Disconnect();
        if (UserInfoManager.instance is { } session && !session.IsMissing())
        {
            session.IsOffline = false;
        }

        client.OfflineMode = false;
        Ads?.RequestBannerAd();
        if (!wasConnected)
        {
            // nothing to disconnect from (the pick, or a connection that never opened): no callback will come
            OnDisconnected(DisconnectCause.DisconnectByClientLogic);
        }
    }

    public void OnClickExitButton() => Context.Platform().Quit();

    public void OnClickSettingScreen() => settingScreen?.SetActive(true);

    public void OnClickBackButtonAfterSettingScreen() => settingScreen?.SetActive(false);

    /// <summary>Hides the busy overlay and writes the message line.</summary>
    public void ShowPopup(string msg)
    {
        loadingScreen?.SetActive(false);
        pupupMessage?.Text = msg ?? "";
    }

    protected override void Awake()
    {
        if (UserInfoManager.instance is { } session && !session.IsMissing())
        {
            session.IsOffline = false;
        }

        Client.AutomaticallySyncScene = true;
        WaitingTimer.OnWaitingTimerHasExpired += TimerExpired;
    }

    protected override void Start()
    {
        Client.AutomaticallySyncScene = true;
        if (Ads is not { } ads)
        {
            Context.Log.Warning("menu: the scene has no ad manager; no ads were requested");
            return;
        }

        ads.RequestBannerAd();
        ads.RequestAndLoadInterstitialAd();
        ads.RequestAndLoadRewardedAd();
        ads.ShowBannerAds();
    }

    protected override void OnDestroy() => WaitingTimer.OnWaitingTimerHasExpired -= TimerExpired;

    private static AdsManager? Ads => AdsManager.instance is { } ads && !ads.IsMissing() ? ads : null;
}
