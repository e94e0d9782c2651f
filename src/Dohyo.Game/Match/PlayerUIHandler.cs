using System.Collections;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Ads;
using Dohyo.Game.Fighters;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Presentation;
using Dohyo.Game.Session;

namespace Dohyo.Game.Match;

/// <summary>
/// The match controller of the fight scene: it knows the two fighters (player one is always the
/// local user's, player two the other peer's or the computer's), holds the match HUD and the
/// full-screen panels, and runs the start of every round: it waits for both fighters, plays the
/// walk-in, announces round one, counts "3", "2", "1", releases the fighters and starts the round
/// clock. Each peer runs its own; only round one's start and the round time are shared.
/// </summary>
public sealed partial class PlayerUIHandler : Component
{
    /// <summary>Seconds of round one's announcement before the countdown routine starts.</summary>
    public const float RoundOneAnnouncementSeconds = 3f;

    /// <summary>The wait before "3" while the entry intro is still shown.</summary>
    public const float IntroWaitSeconds = 8f;

    /// <summary>The wait before "3" once the intro is over (every later round).</summary>
    public const float PreCountdownSeconds = 3f;

    /// <summary>Length of a round's clock, in seconds of service time.</summary>
    public const float RoundSeconds = 90f;

    /// <summary>Game time of waiting for a fighter after which the wait is noted in the log, once.</summary>
    public const float RegistrationPatienceSeconds = 30f;

    /// <summary>How far above the controller the referee stands when a round starts.</summary>
    public const float RefereeLift = 0.35f;

    private static readonly SecondsWait _introWait = Wait.Seconds(IntroWaitSeconds);
    private static readonly SecondsWait _preCountdown = Wait.Seconds(PreCountdownSeconds);
    private static readonly SecondsWait _countdownStep = Wait.Seconds(1f);
    private static readonly string[] _countdownTexts = ["3", "2", "1"];
    private static readonly int _entryState = Animator.StringToHash(EntryState);

    private readonly Dictionary<string, object?> _startTime = new(1, StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _checksWithoutBoth;
    private Action? _checkBothPlayerEntered;
    private Action? _onTimerOver;
    private Action? _setGameOverBeforeTime;

    /// <summary>The state the intro figures play.</summary>
    public const string EntryState = "Entry";

    /// <summary>Player one: the local user's fighter.</summary>
    public SumoPlayer? playerone { get; set; }

    /// <summary>Player two: the other peer's fighter or the computer opponent.</summary>
    public SumoPlayer? playertwo { get; set; }

    public PlayerUIinfo playerUiInfo1;

    public PlayerUIinfo playerUiInfo2;

    public GameManagerMultiplayer? managerMultiplayer { get; set; }

    /// <summary>The fight is on: true from the end of the countdown until the round ends; the action buttons act only while it is true.</summary>
    public bool MatchStarted { get; set; }

    /// <summary>Not used.</summary>
    public Label? timerText { get; set; }

    /// <summary>HUD caption with the current round's name.</summary>
    public Label? roundTextUI { get; set; }

    /// <summary>Message overlay ("Ring Out!!"), with a text label among its children.</summary>
    public SceneObject? WaitingScreen { get; set; }

    public SceneObject? countdownScreen { get; set; }

    /// <summary>Shows "3", "2", "1".</summary>
    public Label? countDownText { get; set; }

    /// <summary>The round panel: round one's announcement and every round's and the match's result.</summary>
    public SceneObject? gameOverroundScreen { get; set; }

    public Label? wonAndLoseText { get; set; }

    public Label? roundText { get; set; }

    public Label? notificationText { get; set; }

    /// <summary>The main-menu button of the round panel.</summary>
    public SceneObject? goToMainMenuButton { get; set; }

    /// <summary>Finished rounds: 0 during round one, 1 during round two, 2 during the final round.</summary>
    public int gameroundCounter { get; set; }

    /// <summary>Not used.</summary>
    public int roundCount { get; set; }

    /// <summary>The input blocker: a full-screen object that swallows touches.</summary>
    public SceneObject? doNotPressButton { get; set; }

    /// <summary>The pause and quit panel.</summary>
    public SceneObject? QuitPanal { get; set; }

    public SceneObject? punchButton { get; set; }

    public SceneObject? kickButton { get; set; }

    public SceneObject? grabButton { get; set; }

    public SceneObject? grabpunchButton { get; set; }

    public SceneObject? shieldButton { get; set; }

    public SceneObject? grabAndThrowButton { get; set; }

    public Button? pauseButton { get; set; }

    public RefereeController? refereeController { get; set; }

    /// <summary>The referee's walk runs while true; the referee clears it when he reaches his mark.</summary>
    public bool isMatchStarted { get; set; }

    /// <summary>The overhead camera.</summary>
    public SceneObject? upperCamera { get; set; }

    public RoundController? roundConroller { get; set; }

    /// <summary>Player two is the computer opponent.</summary>
    public bool isPlayerTwoIsSystem { get; set; }

    /// <summary>Distance between the two fighters, measured after every frame.</summary>
    public float distance { get; set; }

    /// <summary>Not used.</summary>
    public bool BeforeContermove { get; set; }

    /// <summary>Where a ring-out puts player one (entry 0) and player two (entry 1).</summary>
    public SceneObject[] spawnPoints { get; set; } = [];

    /// <summary>The entry intro; its child 1 holds one figure per character index.</summary>
    public SceneObject? PlayerEntry { get; set; }

    /// <summary>The match HUD, shown when the intro ends.</summary>
    public SceneObject? Canvas { get; set; }

    public SceneObject? Camera { get; set; }

    public SceneObject? Camera2 { get; set; }

    /// <summary>The camera of the entry intro, with its animator.</summary>
    public SceneObject? entryCamera { get; set; }

    public Picture? Win { get; set; }

    public Picture? Loose { get; set; }

    public Picture? FinalWin { get; set; }

    public Picture? FinalLoose { get; set; }

    public Picture? playerOnePic { get; set; }

    public Picture? PlayerTwoPic { get; set; }

    public Picture? FinalWinGuest { get; set; }

    public Picture? FinalLooseGuest { get; set; }

    /// <summary>Not used.</summary>
    public Label? TotalCoins { get; set; }

    public Label? Totalmatch { get; set; }

    public Label? Totalwin { get; set; }

    /// <summary>The claim button, shown after a registered user's match win.</summary>
    public SceneObject? ClaimCoins { get; set; }

    /// <summary>Character portraits by character index 0 to 4 (sprite ids).</summary>
    public string[] charactersPics { get; set; } = [];

    /// <summary>Names shown for the computer opponent, by character index 0 to 4.</summary>
    public string[] CharacterNames { get; set; } = [];

    /// <summary>The crowd.</summary>
    public SceneObject? Crowd { get; set; }

    /// <summary>The round timer has run out in this round.</summary>
    public bool TimeOver { get; set; }

    /// <summary>The local user holds the shield button.</summary>
    public bool ShildIsActive { get; set; }

    /// <summary>Slow motion.</summary>
    public TimeManager? tm { get; set; }

    /// <summary>The round clock on this object.</summary>
    public CountdownTimer? RoundTimer => GetComponent<CountdownTimer>();

    /// <summary>The room service's synchronised clock, in seconds.</summary>
    public double ServiceTime => Context.System<NetworkService>().Client.ServiceTime;

    protected override void Awake()
    {
        upperCamera?.SetActive(false);
        _checkBothPlayerEntered = CheckBothPlayerEntered;
        _onTimerOver = OnTimerOver;
        _setGameOverBeforeTime = SetGameOverBeforeTime;
        CountdownTimer.OnCountdownTimerHasExpired += _onTimerOver;
    }

    protected override void OnDestroy() => CountdownTimer.OnCountdownTimerHasExpired -= _onTimerOver;

    protected override void Start()
    {
        if (UserInfoManager.instance is { IsOffline: true } && pauseButton is not null)
        {
            pauseButton.Click.AddListener(PauseGame);
        }

        if (AdsManager.instance is { } ads && !ads.IsMissing())
        {
            ads.RequestBannerAd();
            ads.RequestAndLoadInterstitialAd();
            ads.RequestAndLoadRewardedAd();
        }

        Crowd?.SetActive(true);
        refereeController = Context.Objects.FindFirst<RefereeController>(includeInactive: true);
        refereeController?.refree?.SetActive(false);
        ScheduleRepeating(_checkBothPlayerEntered!, 0.5f, 0.5f);
    }

    /// <summary>
    /// A fighter has been created: the computer and the other peer's fighter become player two,
    /// the local user's fighter player one, whose events drive the action bar and end the round.
    /// Once both are known the master client starts the match.
    /// </summary>
    public void RegisterPlayers(SumoPlayer player)
    {
        if (player.isAI)
        {
            playertwo = player;
            isPlayerTwoIsSystem = true;
        }
        else if (player.isMyPlayer)
        {
            player.OnShowUIAfterGrab += ShowUIAfterGrab;
            player.OnShowDefaultUI += ShowDefaultUI;
            player.OnShowUpperShot_Camera += ShowUpperCamera;
            player.OnShowGrabAndThrowUI += ShowGrabAndThrowUI;
            player.OnGameOver += _setGameOverBeforeTime;
            playerone = player;
            playerUiInfo1.PlayerName?.Text = player.myPlayerName;
        }
        else
        {
            playertwo = player;
            playerUiInfo2.PlayerName?.Text = player.myPlayerName;
            if (Portrait(player.characterId) is { } portrait)
            {
                playerUiInfo2.PlayerProfilePic?.SpriteId = portrait;
            }
        }

        if (!playerone.IsMissing() && !playertwo.IsMissing())
        {
            managerMultiplayer?.SendRPCToMatchStart();
        }
    }

    /// <summary>
    /// Every half second from scene start: once both fighters are in, the local user's character
    /// walks in on the entry intro and its camera runs. Asking again changes nothing while it plays.
    /// </summary>
    public void CheckBothPlayerEntered()
    {
        if (playerone.IsMissing() || playertwo.IsMissing())
        {
            // a fighter that never registers keeps the scene waiting, which the log tells once
            if (++_checksWithoutBoth * 0.5f >= RegistrationPatienceSeconds)
            {
                Report("register", $"{(playerone.IsMissing() ? "the local user's fighter" : "the other fighter")} has not registered " +
                    $"{RegistrationPatienceSeconds:0} s into the fight scene{(playerone.IsMissing() && playertwo.IsMissing() ? ", nor has the other" : "")}: no round starts until both are in");
            }

            return;
        }

        if (PlayerEntry.IsMissing())
        {
            return;
        }

        var i = Context.Preferences.GetInt(Session.PreferenceKeys.SelectedPlayer);
        var figures = PlayerEntry.Transform.ChildCount > 1 ? PlayerEntry.Transform.GetChild(1) : null;
        var shown = FigureIndex(i);
        if (figures is null || shown < 0 || shown >= figures.ChildCount)
        {
            Report("intro", $"the entry intro has no figure for \"{Session.PreferenceKeys.SelectedPlayer}\" {i}");
            return;
        }

        var figure = figures.GetChild(shown).SceneObject;
        figure.SetActive(true);
        figure.GetComponent<Animator>()?.Play(EntryState);
        if (!entryCamera.IsMissing() && entryCamera.GetComponent<Animator>() is { } cameraAnimator)
        {
            cameraAnimator.Enabled = true;
        }
    }

    /// <summary>The entry intro's own end: the HUD and the match cameras take over after this frame.</summary>
    public void Entry() => StartRoutine(waitforEntry());

    /// <summary>Waits for the end of the frame, then hides the intro and shows the HUD, the match cameras and the referee.</summary>
    public IEnumerator waitforEntry()
    {
        yield return Wait.EndOfFrame;
        PlayerEntry?.SetActive(false);
        Canvas?.SetActive(true);
        Camera?.SetActive(true);
        Camera2?.SetActive(true);
        refereeController?.refree?.SetActive(true);
        upperCamera?.SetActive(true);
    }

    /// <summary>
    /// The start of a round, on every peer: the referee back to the middle and walking, the clock
    /// reading "--:--", full health, fresh action bools, the round's caption; round one is
    /// announced on the round panel for 3 s, every later round goes straight to the countdown.
    /// </summary>
    public void StartMatch()
    {
        PlaceReferee();
        TimeOver = false;
        _timeOverAt = double.NaN;
        if (RoundTimer is { } timer)
        {
            timer.Countdown = RoundSeconds;
            timer.Text?.Text = "--:--";
        }

        if (!playerone.IsMissing() && !playertwo.IsMissing())
        {
            playerone.ResetPlayer();
            playertwo.ResetPlayer();
            playerone.Setboolfalse();
            playertwo.Setboolfalse();
        }

        roundTextUI?.Text = gameroundCounter switch
        {
            0 => "Round One",
            1 => "Round Two",
            _ => "Final Round",
        };

        if (gameroundCounter != 0)
        {
            StartRoutine(SetCountDownStart());
        }
        else
        {
            WaitingScreen?.SetActive(false);
            goToMainMenuButton?.SetActive(false);
            gameOverroundScreen?.SetActive(true);
            roundText?.Text = "Round One";
            wonAndLoseText?.Text = " ";
            notificationText?.Text = " ";
            Schedule(RoundOnePopUP, RoundOneAnnouncementSeconds);
        }

        isMatchStarted = true;
        PlaceReferee();
    }

    /// <summary>Round one's announcement is over: the countdown routine begins.</summary>
    public void RoundOnePopUP()
    {
        gameOverroundScreen?.SetActive(false);
        StartRoutine(SetCountDownStart());
    }

    /// <summary>
    /// The countdown: 8 s while the entry intro is still shown (the computer's name and portrait
    /// go up and its driver rests), else 3 s; then the fighters on their feet, "3", "2", "1" a
    /// second apart, and the fight is on.
    /// </summary>
    public IEnumerator SetCountDownStart()
    {
        var own = Context.Preferences.GetInt(Session.PreferenceKeys.SelectedPlayer);
        if (Portrait(own) is { } ownPortrait)
        {
            playerOnePic?.SpriteId = ownPortrait;
        }

        if (!PlayerEntry.IsMissing() && PlayerEntry.ActiveInHierarchy)
        {
            if (!playertwo.IsMissing() && playertwo.GetComponent<AIController>() is { } driver)
            {
                var j = Context.Preferences.GetInt(Session.PreferenceKeys.AiPlayer);
                if (Portrait(j) is { } portrait)
                {
                    PlayerTwoPic?.SpriteId = portrait;
                }

                if (FigureIndex(j) is var name && name >= 0 && name < CharacterNames.Length)
                {
                    playerUiInfo2.PlayerName?.Text = CharacterNames[name];
                }

                driver.Enabled = false;
            }

            MatchStarted = false;
            yield return _introWait;
        }
        else
        {
            yield return _preCountdown;
        }

        ResetGameOverScreen();
        refereeController?.refree?.SetActive(true);
        ShowFigure(playerone, true);
        ShowFigure(playertwo, true);
        (playerone as SumoPlayerNet)?.resetTransform(true);
        (playertwo as SumoPlayerNet)?.resetTransform(true);
        WaitingScreen?.SetActive(false);
        countdownScreen?.SetActive(true);
        foreach (var text in _countdownTexts)
        {
            countDownText?.Text = text;
            yield return _countdownStep;
        }

        countdownScreen?.SetActive(false);
        MatchStarted = true;
        upperCamera?.SetActive(false);
        StartTimer();
        if (!playerone.IsMissing())
        {
            playerone.BeforeCounterMove = true;
        }

        if (!playertwo.IsMissing() && playertwo.GetComponent<AIController>() is { } ai)
        {
            ai.Enabled = true;
        }

        Release(playerone);
        Release(playertwo);
        if (!playerone.IsMissing() && !playertwo.IsMissing())
        {
            playerone.objectToFocus = playertwo.Transform;
            playertwo.objectToFocus = playerone.Transform;
        }
    }

    /// <summary>The round's time begins: "StartTime" goes to the room (which starts every peer's clock), the computer wakes, the blocker lifts.</summary>
    public void StartTimer()
    {
        var client = Context.System<NetworkService>().Client;
        _startTime[NetVocabulary.StartTime] = (float)client.ServiceTime;
        if (!client.SetRoomCustomProperties(_startTime))
        {
            Report("StartTime", $"the round clock cannot start: \"{NetVocabulary.StartTime}\" was not written (not in a room)");
        }

        if (isPlayerTwoIsSystem && !playertwo.IsMissing() && playertwo.GetComponent<AIController>() is { } driver)
        {
            driver.Enabled = true;
        }

        doNotPressButton?.SetActive(false);
    }

    /// <summary>The health bars follow the fighters' health: 100 fills a bar, 0 empties it.</summary>
    public void UpdateUIForPlayers()
    {
        if (!playerone.IsMissing())
        {
            playerUiInfo1.playerHealthUI?.FillAmount = playerone.health / 100f;
        }

        if (!playertwo.IsMissing())
        {
            playerUiInfo2.playerHealthUI?.FillAmount = playertwo.health / 100f;
        }
    }

    /// <summary>The single player's pause: everything freezes, the slow-motion climb and the round clock too.</summary>
    public void PauseGame()
    {
        Context.Time.TimeScale = 0f;
        if (!tm.IsMissing())
        {
            tm.Enabled = false;
        }

        if (RoundTimer is { } timer)
        {
            timer.isTimerRunning = false;
        }

        if (Context.Objects.FindFirst<RoundController>() is { } rounds)
        {
            rounds.pausedTime = (float)ServiceTime;
        }
    }

    public void ResumeGame() => Context.Time.TimeScale = 1f;

    public void CheckAndStartMatch() => managerMultiplayer?.SendRPCToMatchStart();

    public void SetWaitingScreen()
    {
        WaitingScreen?.SetActive(true);
        countdownScreen?.SetActive(false);
    }

    protected override void Update()
    {
        UpdateUIForPlayers();
        WatchTimeOver();
    }

    protected override void LateUpdate()
    {
        if (isMatchStarted)
        {
            refereeController?.RefreeWalk();
        }

        if (playerone.IsMissing() || playertwo.IsMissing())
        {
            return;
        }

        distance = Vector3.Distance(playerone.Transform.Position, playertwo.Transform.Position);
        if (distance > 1.2f)
        {
            kickButton?.SetActive(true);
        }
    }

    /// <summary>A character preference as the index of its figure and portrait: 5 shows the fifth character, as it spawns.</summary>
    private static int FigureIndex(int characterIndex) => characterIndex == 5 ? 4 : characterIndex;

    private static void ShowFigure(SumoPlayer? fighter, bool show)
    {
        if (!fighter.IsMissing() && fighter.Transform.ChildCount > 0)
        {
            fighter.Transform.GetChild(0).SceneObject.SetActive(show);
        }
    }

    /// <summary>The end of the countdown gives the bodies back to the world: colliders on, gravity on.</summary>
    private static void Release(SumoPlayer? fighter)
    {
        if (fighter.IsMissing())
        {
            return;
        }

        if (fighter.GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = true;
        }

        if (fighter.GetComponent<Rigidbody>() is { } rigidbody)
        {
            rigidbody.UseGravity = true;
        }
    }

    private string? Portrait(int characterIndex)
    {
        var index = FigureIndex(characterIndex);
        if (index >= 0 && index < charactersPics.Length)
        {
            return charactersPics[index];
        }

        Report("portrait", $"no character portrait for index {characterIndex}");
        return null;
    }

    private void PlaceReferee()
    {
        if (refereeController?.refree is { } referee && !referee.IsMissing())
        {
            referee.Transform.Position = Transform.Position + new Vector3(0f, RefereeLift, 0f);
        }
    }

    /// <summary>One diagnostic per kind of problem, however often the frame loop meets it.</summary>
    private void Report(string kind, string message)
    {
        if (_reported.Add(kind))
        {
            Context.Log.Warning(message);
        }
    }
}
