using System.Collections;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;
using Dohyo.Game.Platform;
using Dohyo.Game.Presentation;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Fighters;

/// <summary>
/// A wrestler: its state (health, seat, character, the opponent in reach), the local user's
/// joystick turned into movement, actions turned into animator bools, the hit effects and sounds
/// its clips ask for, and the events through which the match controller adapts the action bar,
/// the camera and the end of a round. The combat rules are in the other half of this class; every
/// fighter of a match is the networked <see cref="SumoPlayerNet"/>.
/// </summary>
public partial class SumoPlayer : Component
{
    private static readonly SecondsWait _slamToGameOver = Wait.Seconds(2f);
    private static readonly SecondsWait _backToNormal = Wait.Seconds(2.5f);

    private bool slamIsOn;
    private bool horizontal;
    private bool vertical;

    /// <summary>The on-screen joystick that moves the local user's fighter, or none.</summary>
    public Joystick? variableJoystick { get; set; }

    /// <summary>Scene units per second at full deflection of the joystick.</summary>
    public float speed { get; set; }

    /// <summary>Remaining health, 0 to 100.</summary>
    public int health { get; set; }

    /// <summary>Seat in the match, 0 or 1; 1 for the computer opponent.</summary>
    public int gameID { get; set; }

    public string myPlayerName { get; set; } = "";

    /// <summary>Which of the five characters (0 to 4) this fighter is.</summary>
    public int characterId { get; set; }

    /// <summary>Sign applied to movement and to the walk parameter.</summary>
    public int directionChar { get; set; } = 1;

    /// <summary>The local user owns this fighter.</summary>
    public bool isMyPlayer { get; set; }

    public Animator? characterAnimator { get; set; }

    /// <summary>The opponent in reach: target of hits, grabs and slams.</summary>
    public SumoPlayer? OtherPlayer { get; set; }

    /// <summary>What the fighter turns to face every frame (the opponent, from the fight's start).</summary>
    public Transform? objectToFocus { get; set; }

    /// <summary>While true the per-frame update does nothing: the fighter neither turns nor walks.</summary>
    public bool isDoingAnimation { get; set; }

    /// <summary>The point the follow camera tracks for the local user's fighter.</summary>
    public SceneObject? focusPointforCamera { get; set; }

    /// <summary>Where a grabbed opponent is placed.</summary>
    public Transform? grabpos { get; set; }

    /// <summary>Where <see cref="PushToPoint"/> moves the fighter.</summary>
    public Transform? throwPoint { get; set; }

    /// <summary>Where <see cref="PushBackwardPosition2"/> moves the fighter.</summary>
    public Transform? grabThrow { get; set; }

    /// <summary>Effect template of a punch that lands.</summary>
    public string? punchParticle { get; set; }

    /// <summary>Effect template of a blow on a raised shield.</summary>
    public string? blockPartical { get; set; }

    public SceneObject? punchposition { get; set; }

    public SceneObject? punchPositionOtherHand { get; set; }

    /// <summary>Effect template of a kick that lands.</summary>
    public string? KickParticle { get; set; }

    public SceneObject? Kickposition { get; set; }

    public SceneObject? kickPositionOtherHand { get; set; }

    /// <summary>The impact sound of every effect.</summary>
    public AudioSource? punch { get; set; }

    /// <summary>Hit sounds, one of the first two played on every impact.</summary>
    public AudioSource[] hitSound { get; set; } = [];

    /// <summary>Asks the action bar to switch to its grab layout.</summary>
    public event Action? OnShowUIAfterGrab;

    /// <summary>Asks the action bar to return to its default layout.</summary>
    public event Action? OnShowDefaultUI;

    /// <summary>An opponent in reach is dizzy (true) or has left reach (false).</summary>
    public event Action<bool>? OnShowGrabAndThrowUI;

    /// <summary>Switch the overhead camera on (true).</summary>
    public event Action<bool>? OnShowUpperShot_Camera;

    /// <summary>The finishing slam has ended the round.</summary>
    public event Action? OnGameOver;

    /// <summary>The fighter is driven by the computer.</summary>
    public bool isAI { get; set; }

    /// <summary>Set when the countdown ends; until then the networked fighter does not look the joystick up.</summary>
    public bool BeforeCounterMove { get; set; }

    /// <summary>While true the joystick does not move the fighter (the walk animation still follows it).</summary>
    public bool isGrabOn { get; set; }

    public CrowdController? crowdController { get; set; }

    /// <summary>True during the two seconds' lead-in of a finishing slam: leaving reach then keeps the opponent.</summary>
    internal bool SlamIsOn => slamIsOn;

    /// <summary>Forward is held (joystick up its horizontal axis, or the key W).</summary>
    internal bool HoldsForward => horizontal;

    /// <summary>Sideways is held (joystick up its vertical axis, or the key D).</summary>
    internal bool HoldsSideways => vertical;

    /// <summary>The shield is up: the animator's "Blocking".</summary>
    public bool IsBlocking => !characterAnimator.IsMissing() && characterAnimator.GetBool(P.BlockingHash);

    /// <summary>The fighter is dizzy: the animator's "dizzi".</summary>
    public bool IsDizzy => !characterAnimator.IsMissing() && characterAnimator.GetBool(P.DizziHash);

    /// <summary>The match controller, reached through the crowd.</summary>
    protected PlayerUIHandler? MatchController => crowdController.IsMissing() ? null : crowdController.playerUiHandler;

    protected override void Start()
    {
        crowdController = Context.Objects.FindFirst<CrowdController>();
        ResetPlayer();
    }

    /// <summary>Turns to the opponent, walks the local user's fighter by the joystick and drives its walk animation.</summary>
    protected override void Update()
    {
        if (isDoingAnimation)
        {
            return;
        }

        if (!objectToFocus.IsMissing())
        {
            Face(objectToFocus.Position);
        }

        if (!isMyPlayer || variableJoystick.IsMissing())
        {
            return;
        }

        var h = variableJoystick.Horizontal;
        var v = variableJoystick.Vertical;
        var keys = Context.Input;
        horizontal = h > 0f || keys.GetKey(Key.W);
        vertical = v > 0f || keys.GetKey(Key.D);

        // forward is towards the opponent; pushing the stick up steps to the fighter's left
        var motion = (MathUtil.Forward * h) - (MathUtil.Right * v);
        if (!isGrabOn)
        {
            Transform.Translate(motion * speed * Context.Time.DeltaTime * directionChar, Space.Self);
        }

        if (characterAnimator.IsMissing())
        {
            return;
        }

        if (h != 0f)
        {
            characterAnimator.SetBool(P.IsWalkingHash, true);
            characterAnimator.SetFloat(P.WalkingParmHash, h * directionChar * 1.2f);
        }
        else
        {
            characterAnimator.SetBool(P.IsWalkingHash, false);
        }
    }

    /// <summary>A new round: no opponent in reach, full health.</summary>
    public virtual void ResetPlayer()
    {
        OtherPlayer = null;
        health = 100;
    }

    /// <summary>
    /// The local user's fighter gives the follow camera its focus point; a fighter another peer
    /// owns is moved only by the network, so its body neither falls nor is pushed.
    /// </summary>
    public virtual void RegisterLocalPlayerForUI()
    {
        if (isAI)
        {
            return;
        }

        if (isMyPlayer)
        {
            Context.Objects.FindFirst<CameraController>()?.SetMyPlayerTofocus(focusPointforCamera);
        }
        else if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    /// <summary>Starts a wait of 2.5 s that leads nowhere; the clips call it at the end of a push.</summary>
    public virtual void WaitAndBackToNormal() => StartRoutine(WaitTwoAndAHalf());

    public virtual void ShowActionButtonAccordingly_AfterGrab() => OnShowUIAfterGrab?.Invoke();

    public virtual void ShowDefaultUI() => OnShowDefaultUI?.Invoke();

    public virtual void PushBackwardPosition()
    {
    }

    /// <summary>One of the three punches, drawn at random.</summary>
    public virtual void OnClickPunch()
    {
        var k = Context.Random.Range(1, 4);
        if (characterAnimator.IsMissing())
        {
            return;
        }

        characterAnimator.SetBool(P.PunchHashes[k - 1], true);
        Pulse(0.5f, 0.7f);
    }

    /// <summary>
    /// A kick: "1kick", unless forward is held and the draw (1 to 6) is 3 or 4, which kicks
    /// "3kick" or "4kick" together with "2kick", one time in three.
    /// </summary>
    public virtual void OnClickKick()
    {
        var k = Context.Random.Range(1, 7);
        if (characterAnimator.IsMissing())
        {
            return;
        }

        Pulse(0.5f, 0.7f);
        if (horizontal && (k == 3 || k == 4))
        {
            characterAnimator.SetBool(P.KickHashes[k - 1], true);
            characterAnimator.SetBool(P.Kick2Hash, true);
        }
        else
        {
            characterAnimator.SetBool(P.KickHashes[0], true);
        }
    }

    public virtual void OnClickShield()
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.SetBool(P.BlockingHash, true);
        }
    }

    public virtual void OnClickShieldRelese()
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.SetBool(P.BlockingHash, false);
        }
    }

    /// <summary>Grabs the opponent in reach, or into empty air when nobody is in reach.</summary>
    public virtual void OnClickGrab()
    {
        if (characterAnimator.IsMissing())
        {
            return;
        }

        characterAnimator.SetBool(OtherPlayer.IsMissing() ? P.GrabNoneHash : P.GrabHash, true);
    }

    public virtual void OnClickPunchGrab()
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.SetBool(P.GrabPunchHash, true);
        }
    }

    /// <summary>
    /// The finishing throw of the opponent in reach: the overhead camera, the slam clip, and two
    /// seconds later this fighter's <see cref="OnGameOver"/>, whether or not the opponent is
    /// still in reach by then.
    /// </summary>
    public virtual void OnClickGrabAndSlam()
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        OnShowUpperShot_Camera?.Invoke(true);
        if (opponent.isAI && opponent.GetComponent<AIController>() is { } driver)
        {
            driver.isHealthDown = true;
        }

        characterAnimator?.SetBool(P.GrabAndSlamHash, true);
        Pulse(0.7f, 0.7f);
        objectToFocus = null;
        StartRoutine(GameOverAfterSlam());
    }

    public void SetBlockFalse()
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.SetBool(P.BlockingHash, false);
        }
    }

    /// <summary>The punch while holding is over: its bool false, its button hidden.</summary>
    public void SetGrabPunchFalse()
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.SetBool(P.GrabPunchHash, false);
        }

        MatchController?.grabpunchButton?.SetActive(false);
    }

    public void SetAnimationTriggertrue() => isDoingAnimation = true;

    public void SetAnimationTriggerFalse() => isDoingAnimation = false;

    public void isGrabbingAnimationIsOn() => isGrabOn = true;

    public void isGrabbingAnimationIsOff() => isGrabOn = false;

    public void ShowPunchEffect() => ShowEffect(punchParticle, punchposition);

    public void ShowPunchEffectOtherHand() => ShowEffect(punchParticle, punchPositionOtherHand);

    public void ShowKickEffect() => ShowEffect(KickParticle, Kickposition);

    public void ShowKickEffectOtherHand() => ShowEffect(punchParticle, kickPositionOtherHand);

    /// <summary>One of the first two hit sounds, at random.</summary>
    public void HitSound()
    {
        var i = Context.Random.Range(0, 2);
        if (i < hitSound.Length && !hitSound[i].IsMissing())
        {
            hitSound[i].Play();
        }
    }

    internal void RaiseShowUpperShotCamera(bool show) => OnShowUpperShot_Camera?.Invoke(show);

    internal void RaiseGameOver() => OnGameOver?.Invoke();

    /// <summary>Asks the device for a transient pulse.</summary>
    protected void Pulse(float intensity, float sharpness) => Context.Platform().HapticPulse(intensity, sharpness);

    /// <summary>Turns about the vertical axis only, so a fighter never leans towards an opponent who stands higher or lower.</summary>
    private void Face(Vector3 target)
    {
        var position = Transform.Position;
        var level = new Vector3(target.X, position.Y, target.Z);
        if (Vector3.DistanceSquared(level, position) > 1e-8f)
        {
            Transform.LookAt(level);
        }
    }

    /// <summary>The effect at its anchor (the block effect on a raised shield), the impact sound and a hit sound.</summary>
    private void ShowEffect(string? effect, SceneObject? anchor)
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        var position = anchor.IsMissing() ? Transform.Position : anchor.Transform.Position;
        Context.System<EffectPool>().Spawn(opponent.IsBlocking ? blockPartical : effect, position);
        if (!punch.IsMissing())
        {
            punch.Play();
        }

        HitSound();
    }

    private IEnumerator GameOverAfterSlam()
    {
        yield return _slamToGameOver;
        OnGameOver?.Invoke();
        slamIsOn = false;
    }

    private IEnumerator WaitTwoAndAHalf()
    {
        yield return _backToNormal;
    }
}
