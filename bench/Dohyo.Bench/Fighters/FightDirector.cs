using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Platform;

namespace Dohyo.Bench.Fighters;

/// <summary>
/// Runs the benchmark's fight: every so often the local fighter acts through the match
/// controller's action handlers (a punch, a kick with the stick forward, a grab and a punch in the
/// hold, the shield held for a while), the computer's fighter acts through its animator bools as its
/// driver would, both close in when they drift apart, and a round that ends in a slam is reset a
/// few seconds later. It sits on the match object and starts the fight when "MatchStart" arrives.
/// Allocates nothing while it runs.
/// </summary>
internal sealed class FightDirector : Component
{
    private const float Beat = 1.1f;

    /// <summary>Farther apart than this, both close in: a little inside the distance at which the seats start, so they stay in reach.</summary>
    private const float CloseIn = 1.6f;

    private static readonly int[] _computerMoves =
    [
        Animator.StringToHash(FighterParameters.Punch1), Animator.StringToHash(FighterParameters.Kick1),
        Animator.StringToHash(FighterParameters.Punch3), Animator.StringToHash(FighterParameters.Grab),
        Animator.StringToHash(FighterParameters.Punch2),
    ];

    private PlayerUIHandler _match = null!;
    private SumoPlayer _human = null!;
    private SumoPlayer _computer = null!;
    private Joystick _stick = null!;
    private float _beat;
    private int _turn;
    private float _roundOver = -1f;
    private int _humanHealth;
    private int _computerHealth;
    private long _actions;
    private long _hits;
    private long _grabs;
    private long _slams;
    private long _rounds;
    private long _ringOuts;

    public FightTally Tally => new(_actions, _hits, _grabs, _slams, _rounds, _ringOuts);

    /// <summary>"MatchStart" has arrived: the fight begins with the next frame.</summary>
    public bool Started { get; private set; }

    /// <summary>The match set-up's call once both fighters are registered, which the fight scene answers by starting round one.</summary>
    [Rpc]
    public void MatchStart() => Started = true;

    /// <summary>The benchmark spawns the two fighters itself, so the set-up's call to spawn them does nothing here.</summary>
    [Rpc]
    public void AddCheracterToScene()
    {
    }

    protected override void Start()
    {
        _match = Context.Objects.FindFirst<PlayerUIHandler>()!;
        _human = _match.playerone!;
        _computer = _match.playertwo!;
        _stick = Context.Objects.FindFirst<Joystick>()!;

        // the director plays the computer's moves itself: its driver rests
        if (_computer.GetComponent<AIController>() is { } driver)
        {
            driver.Enabled = false;
        }

        _human.OnGameOver += OnRoundOver;
        _human.OnShowUpperShot_Camera += OnSlam;
        _computer.OnShowUpperShot_Camera += OnSlam;
        _human.OnShowUIAfterGrab += OnGrab;
        ResetRound();
    }

    protected override void Update()
    {
        var dt = Context.Time.DeltaTime;
        CountHits();
        if (_roundOver >= 0f)
        {
            _roundOver += dt;
            if (_roundOver > 3f)
            {
                ResetRound();
            }

            return;
        }

        // a ring-out puts both back on their marks, as the ring volume does
        if (OutOfRing(_human) || OutOfRing(_computer))
        {
            _human.Transform.SetPositionAndRotation(FightRingLayout.SeatMarks[0], FightRingLayout.SeatTurns[0]);
            _computer.Transform.SetPositionAndRotation(FightRingLayout.SeatMarks[1], FightRingLayout.SeatTurns[1]);
            _ringOuts++;
        }

        // close in when they drift apart, as the stick and the computer's driver do
        var gap = _computer.Transform.Position - _human.Transform.Position;
        gap.Y = 0f;
        var distance = gap.Length();
        _stick.SetValue(distance > CloseIn ? 0.7f : (_turn % 3 == 1 ? 0.2f : 0f), 0f);
        if (distance > CloseIn && !_computer.isDoingAnimation)
        {
            _computer.Transform.Position -= gap / distance * (0.8f * dt);
        }

        _beat += dt;
        if (_beat < Beat)
        {
            return;
        }

        _beat = 0f;
        _turn++;
        switch (_turn % 6)
        {
            case 0:
                _match.OnClickPunchButton();
                break;
            case 1:
                _match.OnClickKickButton();
                break;
            case 2:
                _match.OnClickGrabButton();
                break;
            case 3:
                _match.OnClickGrabPunchButton();
                break;
            case 4:
                _match.OnClickShieldButton();
                break;
            default:
                _match.OnClickShildRelese();
                break;
        }

        _computer.characterAnimator!.SetBool(_computerMoves[_turn % _computerMoves.Length], true);
        if (_turn % _computerMoves.Length == 3)
        {
            _computer.characterAnimator.SetBool(Animator.StringToHash(FighterParameters.GrabPunch), true);
        }

        _actions += 2;
    }

    private static bool OutOfRing(SumoPlayer fighter)
    {
        var position = fighter.Transform.Position;
        return MathF.Abs(position.X) > FightRingLayout.RingHalfWidth || MathF.Abs(position.Z) > FightRingLayout.RingHalfWidth || position.Y < -0.5f;
    }

    private void CountHits()
    {
        if (_human.health < _humanHealth)
        {
            _hits++;
        }

        if (_computer.health < _computerHealth)
        {
            _hits++;
        }

        _humanHealth = _human.health;
        _computerHealth = _computer.health;
    }

    private void OnRoundOver() => _roundOver = 0f;

    private void OnSlam(bool show) => _slams++;

    private void OnGrab() => _grabs++;

    /// <summary>What the round controller and the countdown do between rounds: marks, full health, fresh animators, bodies back in the world.</summary>
    private void ResetRound()
    {
        _roundOver = -1f;
        _rounds++;
        _match.OnClickShildRelese();
        Context.Time.TimeScale = 1f;
        Place(_human, 0);
        Place(_computer, 1);
        _match.doNotPressButton?.SetActive(false);
        _match.ShowDefaultUI();
        _match.ShowUpperCamera(false);
        _match.MatchStarted = true;
        _human.BeforeCounterMove = true;
        _human.objectToFocus = _computer.Transform;
        _computer.objectToFocus = _human.Transform;
        _humanHealth = _human.health;
        _computerHealth = _computer.health;
    }

    private static void Place(SumoPlayer fighter, int seat)
    {
        fighter.Transform.SetPositionAndRotation(FightRingLayout.SeatMarks[seat], FightRingLayout.SeatTurns[seat]);
        fighter.ResetPlayer();
        fighter.characterAnimator!.Rebind();
        fighter.Setboolfalse();
        fighter.isDoingAnimation = false;
        fighter.isGrabOn = false;
        fighter.GetComponent<CapsuleCollider>()!.Enabled = true;
        fighter.GetComponent<Rigidbody>()!.UseGravity = true;
    }
}
