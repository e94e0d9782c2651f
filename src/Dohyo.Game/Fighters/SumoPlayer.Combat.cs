using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Tweening;
using Dohyo.Game.Content;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Fighters;

/// <summary>
/// The combat rules: who is in reach, what a landed blow does, the grab, dizziness at low health,
/// and the finishing slam that ends a round. The reactions run on every peer, called by the
/// attacker's clips; the damage itself is dealt by <see cref="SumoPlayerNet"/> on the attacker's
/// own peer.
/// </summary>
public partial class SumoPlayer
{
    /// <summary>At this health or less a fighter turns dizzy and loses all that is left to the next blow.</summary>
    public const int DizzyHealth = 4;

    /// <summary>At this health or less the finishing slam begins.</summary>
    public const int FinishingHealth = 2;

    /// <summary>Seconds of game time from the start of the finishing lead-in to the slam.</summary>
    public const float LeadInSeconds = 2f;

    private static readonly SecondsWait _leadIn = Wait.Seconds(LeadInSeconds);

    private SumoPlayer? otherplayerInGrab;

    /// <summary>The opponent that took a punch while held, until it is pushed out of the hold.</summary>
    internal SumoPlayer? OpponentInGrab => otherplayerInGrab;

    /// <summary>
    /// A fighter's body entered this fighter's reach. Only another fighter's own collider counts:
    /// its reach volume touching ours, or our body inside its reach, is its business.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.SceneObject.GetComponent<SumoPlayer>() is not { } fighter || fighter == this)
        {
            return;
        }

        OtherPlayer = fighter;
        if (fighter.IsDizzy)
        {
            OnShowGrabAndThrowUI?.Invoke(true);
        }
    }

    /// <summary>The opponent left reach; during a slam's lead-in the fighter keeps it.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || other.SceneObject.GetComponent<SumoPlayer>() is not { } fighter || fighter == this)
        {
            return;
        }

        if (!slamIsOn)
        {
            OtherPlayer = null;
        }

        OnShowGrabAndThrowUI?.Invoke(false);
    }

    /// <summary>The damage a blow deals; only the networked fighter gives it meaning.</summary>
    public virtual void ReduceHealth(int healthtoreduce)
    {
    }

    /// <summary>
    /// A blow lands: the opponent catches it on the shield ("Block") when the local user holds
    /// the shield, else staggers ("HitReaction", on the reaction layer) unless its own shield is
    /// up; then the finishing check, on the healths before this blow's damage.
    /// </summary>
    public virtual void PunchReact()
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        var ui = MatchController;
        if (ui?.ShildIsActive == true)
        {
            opponent.Play(FighterStates.Block);
            return;
        }

        if (!opponent.IsBlocking)
        {
            opponent.Play(FighterStates.HitReaction, FighterStates.ReactionLayer);
        }

        if (ui is null)
        {
            return;
        }

        if (isAI)
        {
            ComputerFinishingCheck(ui);
        }
        else
        {
            HumanFinishingCheck(ui, opponent);
        }
    }

    /// <summary>Takes the opponent into the hold, placing it where the hold keeps it.</summary>
    public virtual void GrabReaction()
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        opponent.Play(FighterStates.HeldInGrab);
        if (!grabpos.IsMissing())
        {
            opponent.Transform.Position = grabpos.Position;
        }
    }

    /// <summary>Lunges to the throw point, pushing the held opponent away.</summary>
    public virtual void PushToPoint()
    {
        if (!throwPoint.IsMissing())
        {
            Transform.TweenPosition(throwPoint.Position, 0.5f, Ease.OutQuad);
        }
    }

    /// <summary>A punch while holding lands: caught on the shield when the local user holds it, else taken in the hold.</summary>
    public virtual void PunchGrabReaction()
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        if (MatchController?.ShildIsActive == true)
        {
            opponent.Play(FighterStates.Block);
            return;
        }

        opponent.Play(FighterStates.PunchedInGrab);
        otherplayerInGrab = opponent;
    }

    /// <summary>Lets the opponent that took a punch in the hold go, pushed out.</summary>
    public virtual void ReleaseGrabReaction()
    {
        if (otherplayerInGrab.IsMissing())
        {
            otherplayerInGrab = null;
            return;
        }

        otherplayerInGrab.Play(FighterStates.PushedOut);
        otherplayerInGrab = null;
    }

    /// <summary>The slam's throw lands: the opponent sees it from above, falls, and its round is over.</summary>
    public virtual void GrabToSlamReaction()
    {
        var opponent = OtherPlayer;
        if (opponent.IsMissing())
        {
            return;
        }

        opponent.RaiseShowUpperShotCamera(true);
        opponent.Play(FighterStates.Slammed);
        opponent.RaiseGameOver();
    }

    /// <summary>Steps back to the back mark over two seconds; the grab-punch button goes.</summary>
    public virtual void PushBackwardPosition2()
    {
        if (!grabThrow.IsMissing())
        {
            Transform.TweenPosition(grabThrow.Position, 2f, Ease.InOutSine);
        }

        MatchController?.grabpunchButton?.SetActive(false);
    }

    /// <summary>
    /// A direct hit on the computer opponent: a blow larger than what is left is ignored;
    /// otherwise the health drops and the crowd cheers.
    /// </summary>
    public void ReduceHealthAI(int healthtoreduce)
    {
        if (health < healthtoreduce)
        {
            return;
        }

        health -= healthtoreduce;
        crowdController?.OnCrowdAnim();
    }

    /// <summary>
    /// The end of an action (and every round start): the action bools go false; a fighter at 4 or
    /// less turns dizzy for the rest of the round; then, for a human fighter, the finishing check
    /// by seat, which may start the slam's lead-in on this fighter.
    /// </summary>
    public void Setboolfalse()
    {
        if (!characterAnimator.IsMissing())
        {
            foreach (var hash in P.ActionBoolHashes)
            {
                characterAnimator.SetBool(hash, false);
            }

            if (health <= DizzyHealth)
            {
                characterAnimator.SetBool(P.DizziHash, true);
            }
        }

        var ui = MatchController;
        if (isAI || ui is null || ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            return;
        }

        var one = ui.playerone;
        var two = ui.playertwo;
        SumoPlayer target;
        if (two.health <= FinishingHealth && one.health >= FinishingHealth)
        {
            GravityOff(one);
            GravityOff(two);
            if (this != one)
            {
                ShowBlocker(ui);
            }

            target = two;
        }
        else if (two.health >= FinishingHealth && one.health <= FinishingHealth)
        {
            if (this != one)
            {
                ShowBlocker(ui);
            }

            target = one;
        }
        else
        {
            return;
        }

        if (!slamIsOn)
        {
            SlowMotion();
            OtherPlayer = target;
            StartRoutine(WaitAndSlamPlayer());
        }
    }

    /// <summary>
    /// The finishing lead-in: both fighters float free (no gravity, no body colliders), this one
    /// keeps its opponent whatever the trigger says, and two seconds of game time later it slams.
    /// </summary>
    public IEnumerator WaitAndSlamPlayer()
    {
        var (one, two) = BothFighters();
        GravityOff(one);
        GravityOff(two);
        slamIsOn = true;
        BodyColliderOff(one);
        BodyColliderOff(two);
        yield return _leadIn;
        slamIsOn = false;
        OnClickGrabAndSlam();
    }

    /// <summary>Plays a state of this fighter's animator (the first layer that has it, unless one is given), blending in from what the fighter was doing.</summary>
    internal void Play(string state, int layer = -1)
    {
        if (!characterAnimator.IsMissing())
        {
            characterAnimator.CrossFade(state, FighterStates.ReactionFade, layer);
        }
    }

    /// <summary>The random damage of a blow, drawn from <paramref name="lowest"/> up to <paramref name="ceiling"/> (exclusive); the lowest when the ceiling is not above it.</summary>
    protected int DrawDamage(int lowest, int ceiling) => Context.Random.Range(lowest, ceiling);

    protected static void ShowBlocker(PlayerUIHandler? ui) => ui?.doNotPressButton?.SetActive(true);

    private static void GravityOff(SumoPlayer? fighter)
    {
        if (!fighter.IsMissing() && fighter.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
        }
    }

    private static void BodyColliderOff(SumoPlayer? fighter)
    {
        if (!fighter.IsMissing() && fighter.GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }
    }

    /// <summary>Slow motion for the slam, from the scene's time manager.</summary>
    private void SlowMotion() => Context.Objects.FindFirst<TimeManager>()?.DoSlowmotion();

    /// <summary>The match's two fighters, or this one and its opponent when the match does not know both.</summary>
    private (SumoPlayer? One, SumoPlayer? Two) BothFighters()
    {
        var ui = MatchController;
        return ui is not null && !ui.playerone.IsMissing() && !ui.playertwo.IsMissing()
            ? (ui.playerone, ui.playertwo)
            : (this, OtherPlayer);
    }

    /// <summary>
    /// The computer's blow: with player two nearly beaten (and player one not), or the time
    /// over, the computer's driver stops and its slam begins; with player one nearly beaten the
    /// input is blocked and the computer's slam begins.
    /// </summary>
    private void ComputerFinishingCheck(PlayerUIHandler ui)
    {
        if (ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            return;
        }

        var p1 = ui.playerone.health;
        var p2 = ui.playertwo.health;
        if ((p2 <= FinishingHealth && p1 > 1) || ui.TimeOver)
        {
            if (ui.playertwo.GetComponent<AIController>() is { } driver)
            {
                driver.ActiveAI = false;
                driver.StopAIRoutine();
            }

            SlowMotion();
            StartRoutine(WaitAndSlamPlayer());
        }
        else if (p2 >= FinishingHealth && p1 <= FinishingHealth)
        {
            ShowBlocker(ui);
            SlowMotion();
            StartRoutine(WaitAndSlamPlayer());
        }
    }

    /// <summary>A human's blow on an opponent nearly beaten (or at the time over) starts this fighter's slam, once.</summary>
    private void HumanFinishingCheck(PlayerUIHandler ui, SumoPlayer opponent)
    {
        if (!((opponent.health <= FinishingHealth && health > 1) || ui.TimeOver))
        {
            return;
        }

        GravityOff(this);
        GravityOff(opponent);
        if (this != ui.playerone)
        {
            ShowBlocker(ui);
        }

        if (!slamIsOn)
        {
            SlowMotion();
            StartRoutine(WaitAndSlamPlayer());
        }
    }
}
