using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Fighters;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Match;

/// <summary>
/// What can interrupt a fight: a fighter leaving the ring (both go back to their marks, nothing
/// else changes), the round clock running out (the healthier fighter slams the other) and the
/// finishing slam, after which the round panel comes up and the round controller decides the
/// round on health. Each peer runs this on its own fighters' events.
/// </summary>
public sealed partial class PlayerUIHandler
{
    /// <summary>The wait from player one's game over to the round panel, in game time.</summary>
    public const float GameOverSeconds = 5f;

    /// <summary>
    /// Service time after the clock's expiry within which a finishing slam must begin. A time-out
    /// slam needs the slammer to have the other in reach, and with the input blocked that may
    /// never come; after this the round is decided on health as after a slam.
    /// </summary>
    public const double TimeOverGraceSeconds = 15.0;

    /// <summary>The text of the message overlay at a ring-out.</summary>
    public const string RingOutText = "Ring Out!!";

    public const int RingOutFontSize = 90;

    private static readonly SecondsWait _gameOverWait = Wait.Seconds(GameOverSeconds);
    private static readonly SecondsWait _restartWait = Wait.Seconds(3f);

    private double _timeOverAt = double.NaN;
    private bool _slamSinceTimeOver;
    private bool _gameOverWaiting;

    /// <summary>How many ring-outs this controller has seen.</summary>
    public int RingOuts { get; private set; }

    /// <summary>
    /// A collider left the ring volume: a fighter's body leaving puts both fighters back on their
    /// seats' marks with "Ring Out!!" for a second. Health, clock and round go on. A collider
    /// switched off or renewed is not a fighter leaving, and neither is a fighter's reach (a trigger).
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !other.IsInWorld || other.IsTrigger)
        {
            return;
        }

        RingOuts++;
        GravityOn(playerone);
        GravityOn(playertwo);
        (playerone as SumoPlayerNet)?.resetTransform(false);
        (playertwo as SumoPlayerNet)?.resetTransform(false);
        if (!WaitingScreen.IsMissing())
        {
            WaitingScreen.SetActive(true);
            if (WaitingScreen.GetComponentInChildren<Label>(includeInactive: true) is { } message)
            {
                message.Text = RingOutText;
                message.FontSize = RingOutFontSize;
            }
        }

        // by seat, as every peer sees it: each peer places its own fighter, whose position the other peer
        // takes over once the syncs are back on, so marks by role would put both fighters on the first mark
        PlaceOn(playerone, SeatMark(playerone, 0));
        PlaceOn(playertwo, SeatMark(playertwo, 1));
        Schedule(OnCloseWaitingScreen, 1f);
        (playerone as SumoPlayerNet)?.resetTransform(true);
        (playertwo as SumoPlayerNet)?.resetTransform(true);
    }

    public void OnCloseWaitingScreen() => WaitingScreen?.SetActive(false);

    /// <summary>The round's time is up: input blocked, and the healthier fighter slams (player one on equal health).</summary>
    public void OnTimerOver()
    {
        doNotPressButton?.SetActive(true);
        TimeOver = true;
        _timeOverAt = ServiceTime;
        _slamSinceTimeOver = false;
        var slammer = !playerone.IsMissing() && !playertwo.IsMissing() && playerone.health < playertwo.health ? playertwo : playerone;
        if (!slammer.IsMissing())
        {
            slammer.OnClickGrabAndSlam();
        }
    }

    /// <summary>Player one's round is over (it slammed, or was slammed): the round panel follows 5 s later.</summary>
    public void SetGameOverBeforeTime() => StartRoutine(WaitAndMakeGameOver());

    public IEnumerator WaitAndMakeGameOver()
    {
        _gameOverWaiting = true;
        yield return _gameOverWait;
        _gameOverWaiting = false;
        if (MatchStarted)
        {
            CheckWin();
        }

        MatchStarted = false;
    }

    /// <summary>The round is over: the round panel, the wrestlers out of sight, every routine of the controller stopped, and the round controller takes over.</summary>
    public void CheckWin()
    {
        gameOverroundScreen?.SetActive(true);
        goToMainMenuButton?.SetActive(false);
        ShowFigure(playerone, false);
        ShowFigure(playertwo, false);
        notificationText?.Text = "";
        StopAllRoutines();
        _gameOverWaiting = false;
        _timeOverAt = double.NaN;
        if (roundConroller.IsMissing())
        {
            Report("rounds", "the round is over but the match controller has no round controller to decide it");
            return;
        }

        roundConroller.NextRound();
    }

    public void ResetGameOverScreen() => gameOverroundScreen?.SetActive(false);

    /// <summary>The round panel's main-menu button: leave the room; the set-up's disconnection handler takes the player to the menu.</summary>
    public void OnClickGoToMainMenu() => Context.System<NetworkService>().Client.Disconnect();

    public void SetupGameOverFinal()
    {
        gameOverroundScreen?.SetActive(true);
        goToMainMenuButton?.SetActive(true);
    }

    public IEnumerator WaitAndRestartgame()
    {
        yield return _restartWait;
        managerMultiplayer?.SendRPCToMatchStart();
    }

    /// <summary>Nothing to do when the application quits.</summary>
    protected override void OnApplicationQuit()
    {
    }

    /// <summary>
    /// After the clock's expiry, a round whose finishing slam has not begun 15 s of service time
    /// later is decided on health as after a slam, so a round always ends.
    /// </summary>
    private void WatchTimeOver()
    {
        if (double.IsNaN(_timeOverAt) || !TimeOver)
        {
            return;
        }

        if (SlamUnderWay(playerone) || SlamUnderWay(playertwo) || _gameOverWaiting)
        {
            _slamSinceTimeOver = true;
        }

        if (_slamSinceTimeOver || !MatchStarted || ServiceTime - _timeOverAt < TimeOverGraceSeconds)
        {
            return;
        }

        _timeOverAt = double.NaN;
        Context.Log.Warning($"no finishing slam began within {TimeOverGraceSeconds:0} s of the round clock's end; the round is decided on health " +
            $"({(playerone.IsMissing() ? "-" : playerone.health)} to {(playertwo.IsMissing() ? "-" : playertwo.health)})");
        SetGameOverBeforeTime();
    }

    private static bool SlamUnderWay(SumoPlayer? fighter) =>
        !fighter.IsMissing() && (fighter.SlamIsOn || (fighter.characterAnimator is { } animator && !animator.IsMissing()
            && animator.GetBool(Content.FighterParameters.GrabAndSlamHash)));

    private static void GravityOn(SumoPlayer? fighter)
    {
        if (!fighter.IsMissing() && fighter.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = true;
        }
    }

    /// <summary>The mark of a fighter's seat; a seat without a mark keeps the fighter's role's mark.</summary>
    private int SeatMark(SumoPlayer? fighter, int role) =>
        !fighter.IsMissing() && (uint)fighter.gameID < (uint)spawnPoints.Length ? fighter.gameID : role;

    private void PlaceOn(SumoPlayer? fighter, int mark)
    {
        if (fighter.IsMissing() || mark >= spawnPoints.Length || spawnPoints[mark].IsMissing())
        {
            return;
        }

        var point = spawnPoints[mark].Transform;
        fighter.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        if (fighter.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }
    }
}
