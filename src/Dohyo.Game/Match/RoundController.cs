using System.Collections;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Routines;
using Dohyo.Game.Ads;
using Dohyo.Game.Content;
using Dohyo.Game.Economy;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform;
using Dohyo.Game.Presentation;
using Dohyo.Game.Session;

namespace Dohyo.Game.Match;

/// <summary>
/// Runs the match as best of three rounds decided on health. When a round ends it decides the
/// round, shows the result on the round panel, rests, puts both fighters back on their marks with
/// full health and starts the next round; when a side has two round wins, or after the final
/// round, it presents the match result, reports it to the win reward and shows the winner
/// display. It also owns the back-key pause with the pause panel's resume and quit, and the win
/// by disconnection when the other peer leaves during a fight. Every result is told from the
/// local user's side: player one is always the local user's fighter.
/// </summary>
public sealed class RoundController : Component
{
    public const string WonText = "You Won!!";
    public const string LostText = "You Lose!!";
    public const string TieText = "It's a Tie!!";
    public const string OpponentDisconnectedText = " Opponent is disconnected";

    private static readonly ContextStatic<Action<int>?> _onWinRewardReport = new();
    private static readonly SecondsWait _twoSeconds = Wait.Seconds(2f);
    private static readonly SecondsWait _resetWait = Wait.Seconds(1.5f);
    private static readonly SecondsWait _winnerDelay = Wait.Seconds(5f);
    private static readonly SecondsWait _winnerShown = Wait.Seconds(4.6f);

    private bool _reportedNoMatch;

    /// <summary>Start marks used when a new round begins, by seat.</summary>
    public Engine.Core.Transform[] SpawnPoints { get; set; } = [];

    public PlayerUIHandler? playerUiHandler { get; set; }

    /// <summary>Not used.</summary>
    public int count { get; set; }

    /// <summary>Rounds won by player one, the local user.</summary>
    public int playerOneWonCount { get; set; }

    public int playerTwoWonCount { get; set; }

    /// <summary>Not used.</summary>
    public bool reset { get; set; }

    /// <summary>The rest after a round goes on to a new round (true) or ends the match (false).</summary>
    public bool load { get; set; }

    /// <summary>True while no side has two round wins.</summary>
    public bool roundCount { get; set; } = true;

    /// <summary>A side has two round wins.</summary>
    public bool isWinning { get; set; }

    /// <summary>The win reward, to which the match result is reported.</summary>
    public RewardManager? rewardManager { get; set; }

    /// <summary>Background music per round: entry 1 for round two, entry 2 for the final round.</summary>
    public AudioClip[] RoundBGAudioClip { get; set; } = [];

    /// <summary>The background music source.</summary>
    public AudioSource? AudioSource { get; set; }

    public AudioSource? Round2Audio { get; set; }

    public AudioSource? Round3Audio { get; set; }

    /// <summary>The winner display; its first child carries the result instance of the handshake display.</summary>
    public SceneObject? WinnerPlayer { get; set; }

    public TimeManager? tm { get; set; }

    /// <summary>Service time at which the single player's pause began.</summary>
    public float pausedTime { get; set; }

    /// <summary>The pause panel is up.</summary>
    public bool isPaused { get; set; }

    /// <summary>How many rounds this controller has decided so far.</summary>
    public int DecidedRounds { get; private set; }

    /// <summary>How many match results this controller has reported (once per match).</summary>
    public int ReportedResults { get; private set; }

    /// <summary>
    /// Raised with the status of every match result the round controller reports: 1 won (also by
    /// the other peer's disconnection), 2 lost or level.
    /// </summary>
    public static event Action<int>? OnWinRewardReport
    {
        add => _onWinRewardReport.Value += value;
        remove => _onWinRewardReport.Value -= value;
    }

    private PlayerHandShake? ResultDisplay =>
        WinnerPlayer.IsMissing() || WinnerPlayer.Transform.ChildCount == 0 ? null : WinnerPlayer.Transform.GetChild(0).SceneObject.GetComponent<PlayerHandShake>();

    private bool IsOffline => UserInfoManager.instance is { IsOffline: true };

    private static bool IsGuest(GameContext context) => context.Preferences.GetString(PreferenceKeys.UserGuest) == PreferenceKeys.GuestValue;

    protected override void Awake()
    {
        playerUiHandler = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
        isPaused = false;
        Context.Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        if (AdsManager.instance is { } ads && !ads.IsMissing())
        {
            ads.RequestAndLoadInterstitialAd();
        }
    }

    protected override void Update()
    {
        if (Context.Input.GetKey(Key.Escape))
        {
            BackKeyPause();
        }

        DisconnectCheck();
    }

    /// <summary>A round has ended: the fighters freeze, the round is counted and the rest begins.</summary>
    public void NextRound()
    {
        var ui = playerUiHandler;
        if (ui.IsMissing())
        {
            ReportNoMatch();
            return;
        }

        if (Context.Objects.FindFirst<WaitingTimer>(includeInactive: true) is { } waiting)
        {
            waiting.AI = true;
        }

        SetAnimator(ui.playerone, false);
        SetAnimator(ui.playertwo, false);
        StopAllRoutines();
        ui.gameroundCounter++;
        onCheckingRoundCount();
        StartRoutine(nextRoundRest());
    }

    /// <summary>The round decided on health: the healthier fighter wins it, equal health wins it for nobody.</summary>
    public void WinOrLooseCondition()
    {
        var ui = playerUiHandler!;
        var h1 = ui.playerone.IsMissing() ? 0 : ui.playerone.health;
        var h2 = ui.playertwo.IsMissing() ? 0 : ui.playertwo.health;
        if (h1 > h2)
        {
            playerOneWonCount++;
            ui.wonAndLoseText?.Text = WonText;
            Show(ui.Win, true);
            Show(ui.Loose, false);
        }
        else if (h2 > h1)
        {
            playerTwoWonCount++;
            ui.wonAndLoseText?.Text = LostText;
            Show(ui.Win, false);
            Show(ui.Loose, true);
        }
        else
        {
            ui.wonAndLoseText?.Text = TieText;
            Show(ui.Win, false);
            Show(ui.Loose, false);
        }

        DecidedRounds++;
        onCheckingRoundCount();
    }

    /// <summary>Whether a side has two wins (then the winner display comes up), and the round-win markers, which stay lit.</summary>
    public void onCheckingRoundCount()
    {
        if (playerOneWonCount >= 2 || playerTwoWonCount >= 2)
        {
            roundCount = false;
            isWinning = true;
            WinnerPlayer?.SetActive(true);
        }
        else
        {
            roundCount = true;
            isWinning = false;
        }

        if (playerUiHandler.IsMissing())
        {
            return;
        }

        Mark(playerUiHandler.playerUiInfo1.playerwinPTS, playerOneWonCount);
        Mark(playerUiHandler.playerUiInfo2.playerwinPTS, playerTwoWonCount);
    }

    /// <summary>
    /// The rest between rounds: the round's result on the round panel and its music, then 2 s, a
    /// 1.5 s reset that puts both fighters on their marks with full health, and the next round's
    /// countdown; or, once the match is decided, its result.
    /// </summary>
    public IEnumerator nextRoundRest()
    {
        var ui = playerUiHandler!;
        StopRoundTimer(ui);
        if (roundCount)
        {
            var c = ui.gameroundCounter;
            if (c == 1)
            {
                ui.MatchStarted = false;
                WinOrLooseCondition();
                ui.roundText?.Text = "Round One";
                ui.notificationText?.Text = "Second round is about to start";
                load = true;
                AudioSource?.Clip = Clip(1);
                Round2Audio?.SceneObject.SetActive(true);
            }
            else if (c == 2)
            {
                AudioSource?.Clip = Clip(2);
                AudioSource?.SceneObject.SetActive(false);
                yield return Wait.EndOfFrame;
                Round2Audio?.SceneObject.SetActive(false);
                Round3Audio?.SceneObject.SetActive(true);
                Round3Audio?.Play();
                ui.MatchStarted = false;
                WinOrLooseCondition();
                ui.roundText?.Text = "Round two";
                yield return _twoSeconds;
                if (!isWinning)
                {
                    load = true;
                    ui.notificationText?.Text = "Final Round is about to start";
                }
                else
                {
                    MatchResult(ui);
                    ui.notificationText?.Text = " ";
                }
            }
            else if (c >= 3)
            {
                AudioSource?.Clip = Clip(2);
                AudioSource?.SceneObject.SetActive(false);
                yield return Wait.EndOfFrame;
                AudioSource?.SceneObject.SetActive(true);
                AudioSource?.Play();
                if (!Round2Audio.IsMissing())
                {
                    Round2Audio.Stop();
                    Round2Audio.Enabled = false;
                }

                Round3Audio?.SceneObject.SetActive(true);
                ui.MatchStarted = false;
                WinOrLooseCondition();
                ui.roundText?.Text = "Final Round ";
                yield return _twoSeconds;
                MatchResult(ui);
            }
        }

        yield return _twoSeconds;
        if (!load)
        {
            yield break;
        }

        var one = ui.playerone as SumoPlayerNet;
        var two = ui.playertwo as SumoPlayerNet;
        one?.resetTransform(false);
        two?.resetTransform(false);
        Rebind(one);
        Rebind(two);
        SetAnimator(one, false);
        SetAnimator(two, false);
        yield return _resetWait;

        RoundReset(ui, one, two);
    }

    /// <summary>The winner display: 5 s after the decision the two figures take the screen for 4.6 s, then the result panel's buttons.</summary>
    public IEnumerator PlayerWinner()
    {
        yield return _winnerDelay;
        var display = ResultDisplay;
        WinnerPlayer?.SetActive(true);
        display?.OffCamera?.SetActive(false);
        yield return _winnerShown;
        display?.OffCamera?.SetActive(true);
        display?.offUICanvas?.SetActive(true);
        WinnerPlayer?.SetActive(false);
        var ui = playerUiHandler!;
        if (!IsGuest(Context) && playerOneWonCount > playerTwoWonCount)
        {
            ui.ClaimCoins?.SetActive(true);
        }

        ui.goToMainMenuButton?.SetActive(true);
        if (AdsManager.instance is { } ads && !ads.IsMissing())
        {
            ads.ShowInterstitialAd();
        }
    }

    /// <summary>The pause panel's resume: the game goes on, and in single player the clock continues from where it stopped.</summary>
    public void OnClickResume()
    {
        var ui = playerUiHandler;
        ui?.QuitPanal?.SetActive(false);
        isPaused = false;
        Context.Time.TimeScale = 1f;
        if (!IsOffline)
        {
            return;
        }

        if (!tm.IsMissing())
        {
            tm.Enabled = true;
        }

        if (ui?.RoundTimer is { } timer)
        {
            timer.isTimerRunning = true;
            timer.startTime += (float)(ServiceTime - pausedTime);
        }
    }

    /// <summary>The pause panel's quit: leave the match (in single player straight to the menu).</summary>
    public void OnClickQuit() => playerUiHandler?.managerMultiplayer?.OnClickMainMenu();

    /// <summary>Back to the menu at once in single player; in multiplayer the disconnection does it.</summary>
    public void OnClickMainMenuButtonForSinglePlayer()
    {
        if (playerUiHandler?.playertwo is { isAI: true } two && !two.IsMissing())
        {
            Context.Scenes.LoadScene(GameScenes.Menu);
        }
    }

    /// <summary>Counts the round for the healthier fighter, nothing else.</summary>
    public void ChangeRoundCount()
    {
        var ui = playerUiHandler;
        if (ui is null || ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            return;
        }

        if (ui.playerone.health > ui.playertwo.health)
        {
            playerOneWonCount++;
        }
        else if (ui.playertwo.health > ui.playerone.health)
        {
            playerTwoWonCount++;
        }
    }

    private double ServiceTime => Context.System<NetworkService>().Client.ServiceTime;

    private static void Show(Engine.Ui.Picture? picture, bool show)
    {
        if (!picture.IsMissing())
        {
            picture.Enabled = show;
        }
    }

    private static void Mark(Engine.Ui.Picture[]? markers, int wins)
    {
        if (markers is null)
        {
            return;
        }

        if (wins == 1 && markers.Length > 0)
        {
            markers[0]?.SceneObject.SetActive(true);
        }
        else if (wins == 2 && markers.Length > 1)
        {
            markers[1]?.SceneObject.SetActive(true);
        }
    }

    private static void SetAnimator(SumoPlayer? fighter, bool enabled)
    {
        if (!fighter.IsMissing() && fighter.characterAnimator is { } animator && !animator.IsMissing())
        {
            animator.Enabled = enabled;
        }
    }

    private static void Rebind(SumoPlayer? fighter)
    {
        if (!fighter.IsMissing() && fighter.characterAnimator is { } animator && !animator.IsMissing())
        {
            animator.Rebind();
        }
    }

    private static void SetDizzy(SumoPlayer? fighter, bool dizzy)
    {
        if (!fighter.IsMissing() && fighter.characterAnimator is { } animator && !animator.IsMissing())
        {
            animator.SetBool(FighterParameters.DizziHash, dizzy);
        }
    }

    private static void StopRoundTimer(PlayerUIHandler ui)
    {
        if (ui.RoundTimer is { } timer)
        {
            timer.isTimerRunning = false;
        }
    }

    private AudioClip? Clip(int round) => round < RoundBGAudioClip.Length ? RoundBGAudioClip[round] : null;

    /// <summary>Both fighters on their seat's mark with full health, the computer's driver resting, and the next round's start.</summary>
    private void RoundReset(PlayerUIHandler ui, SumoPlayerNet? one, SumoPlayerNet? two)
    {
        PlaceOnSeat(one);
        SetDizzy(one, false);
        SetDizzy(two, false);
        PlaceOnSeat(two);
        two?.ResetPlayer();
        one?.ResetPlayer();
        if (!two.IsMissing() && two.GetComponent<AIController>() is { } driver)
        {
            if (driver.ActiveAI)
            {
                driver.Enabled = false;
            }
            else
            {
                // a finishing check switched the decisions off and stopped the routine that would have
                // switched them on again: they come back 3 s from now, before the next countdown ends
                driver.AIActive();
            }

            two.isAI = true;
            driver.isHealthDown = false;
        }

        ui.StartMatch();
        SetAnimator(one, true);
        SetAnimator(two, true);
        ui.UpdateUIForPlayers();
        one?.Setboolfalse();
        two?.Setboolfalse();
        SetDizzy(one, false);
        SetDizzy(two, false);
    }

    private void PlaceOnSeat(SumoPlayer? fighter)
    {
        if (fighter.IsMissing())
        {
            return;
        }

        if ((uint)fighter.gameID >= (uint)SpawnPoints.Length || SpawnPoints[fighter.gameID] is not { } mark)
        {
            Context.Log.Warning($"no start mark for seat {fighter.gameID} of '{fighter.Name}'; it stays where it is");
            return;
        }

        fighter.Transform.SetPositionAndRotation(mark.Position, mark.Rotation);
    }

    /// <summary>
    /// The match is decided: the winner display for a match won or lost outright, the report to
    /// the win reward (1 won, 2 lost or level) and the result pictures for a registered user or a guest.
    /// </summary>
    private void MatchResult(PlayerUIHandler ui)
    {
        if (playerOneWonCount != playerTwoWonCount)
        {
            ResultDisplay?.offUICanvas?.SetActive(false);
            StartRoutine(PlayerWinner());
        }

        var guest = IsGuest(Context);
        if (playerOneWonCount > playerTwoWonCount)
        {
            ReportWinReward(RewardManager.Won);
            ui.roundText?.Text = " ";
            ui.wonAndLoseText?.Text = " ";
            Show(ui.Win, false);
            ShowFinal(ui, guest, won: true);
        }
        else
        {
            ReportWinReward(RewardManager.Lost);
            ui.roundText?.Text = " ";
            ui.wonAndLoseText?.Text = " ";
            Show(ui.Loose, false);
            ShowFinal(ui, guest, won: false);
        }

        load = false;
    }

    private static void ShowFinal(PlayerUIHandler ui, bool guest, bool won)
    {
        if (!guest)
        {
            Show(ui.FinalWin, won);
            Show(ui.FinalLoose, !won);
            Show(ui.FinalWinGuest, false);
            Show(ui.FinalLooseGuest, false);
            CountPanel(ui.Totalmatch)?.SetActive(true);
            CountPanel(ui.Totalwin)?.SetActive(true);
        }
        else
        {
            if (won)
            {
                Show(ui.FinalWinGuest, true);
                Show(ui.FinalLooseGuest, false);
            }
            else
            {
                Show(ui.FinalWinGuest, false);
                Show(ui.FinalLooseGuest, true);
            }

            ui.Totalmatch?.SceneObject.SetActive(false);
            ui.Totalwin?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The panel that holds a match count: the object two levels above its label.</summary>
    private static SceneObject? CountPanel(Engine.Ui.Label? label) => label.IsMissing() ? null : label.SceneObject.Parent?.Parent;

    /// <summary>While the back key is held the game stands still with the pause panel up; in single player the clock stops too.</summary>
    private void BackKeyPause()
    {
        isPaused = true;
        Context.Time.TimeScale = 0f;
        playerUiHandler?.QuitPanal?.SetActive(true);
        if (!IsOffline)
        {
            return;
        }

        if (!tm.IsMissing())
        {
            tm.Enabled = false;
        }

        if (playerUiHandler?.RoundTimer is { } timer)
        {
            timer.isTimerRunning = false;
        }

        pausedTime = (float)ServiceTime;
    }

    /// <summary>The other peer left during a fight (its fighter is gone): the match is won, and the player may leave at once.</summary>
    private void DisconnectCheck()
    {
        var ui = playerUiHandler;
        if (ui.IsMissing() || !ui.MatchStarted || ui.playerone.IsMissing() == ui.playertwo.IsMissing())
        {
            return;
        }

        Context.Log.Info("the other fighter left during the fight: the match is won by disconnection");
        ui.MatchStarted = false;
        ReportWinReward(RewardManager.Won);
        ui.gameOverroundScreen?.SetActive(true);
        ui.roundText?.Text = " ";
        ui.wonAndLoseText?.Text = "";
        Show(ui.Win, false);
        Show(ui.Loose, false);
        ShowFinal(ui, IsGuest(Context), won: true);
        ui.notificationText?.Text = OpponentDisconnectedText;
        ui.goToMainMenuButton?.SetActive(true);
    }

    /// <summary>The match result for the win reward, once per match: 1 won, 2 lost or level.</summary>
    private void ReportWinReward(int Winstatus)
    {
        ReportedResults++;
        Context.Log.Info($"match result reported to the win reward: status {Winstatus}");
        if (rewardManager.IsMissing())
        {
            Context.Log.Warning("the match result has no win reward to go to");
        }
        else
        {
            rewardManager.AddWinReward(Winstatus);
        }

        _onWinRewardReport.Value?.Invoke(Winstatus);
    }

    private void ReportNoMatch()
    {
        if (!_reportedNoMatch)
        {
            _reportedNoMatch = true;
            Context.Log.Warning("the round controller found no match controller in the scene; rounds are not counted");
        }
    }
}
