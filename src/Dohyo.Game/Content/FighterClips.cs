using Dohyo.Game.Fighters;
using static Dohyo.Game.Content.FighterStates;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Content;

/// <summary>
/// Every clip of the fighter's animator: its timing and which operation it calls at which moment.
/// A wrestler is heavy: a jab lands in a quarter of a second and is over in about half a second,
/// a kick takes most of a second, the hold waits two seconds for a punch or the push, and the
/// finishing slam lifts for a second and a half before the throw lands.
/// </summary>
/// <remarks>
/// The rules the clips keep: an action ends with <see cref="SumoPlayer.Setboolfalse"/>, which
/// clears the action bools before the state leaves; a blow calls
/// <see cref="SumoPlayer.PunchReact"/> and one effect operation at its impact; the clips during
/// which the fighter must not turn or walk open with <see cref="SumoPlayer.SetAnimationTriggertrue"/>
/// and close with <see cref="SumoPlayer.SetAnimationTriggerFalse"/>. The slam has no action reset
/// at its end: it holds its last pose until the animator is reset between rounds, since a reset
/// there would run the finishing check again and start another slam.
/// </remarks>
public static class FighterClips
{
    private const string React = nameof(SumoPlayer.PunchReact);
    private const string Reset = nameof(SumoPlayer.Setboolfalse);
    private const string Locked = nameof(SumoPlayer.SetAnimationTriggertrue);
    private const string Unlocked = nameof(SumoPlayer.SetAnimationTriggerFalse);

    public static FighterClip Idle { get; } = Base(FighterStates.Idle, 2.4f, true, FighterMove.Idle);

    public static FighterClip Walk { get; } = Base(FighterStates.Walk, 1.0f, true, FighterMove.Walk);

    public static FighterClip Dizzy { get; } = Base(FighterStates.Dizzy, 1.6f, true, FighterMove.Dizzy);

    /// <summary>Raising the shield; the last pose holds while "Blocking" stays true.</summary>
    public static FighterClip Shield { get; } = Base(FighterStates.Shield, 0.3f, false, FighterMove.Guard);

    public static FighterClip Punch1 { get; } = Blow(P.Punch1, 0.55f, 0.26f, nameof(SumoPlayer.ShowPunchEffect), FighterMove.Punch1, locked: false);

    public static FighterClip Punch2 { get; } = Blow(P.Punch2, 0.6f, 0.29f, nameof(SumoPlayer.ShowPunchEffectOtherHand), FighterMove.Punch2, locked: false);

    public static FighterClip Punch3 { get; } = Blow(P.Punch3, 0.75f, 0.41f, nameof(SumoPlayer.ShowPunchEffect), FighterMove.Punch3, locked: false);

    public static FighterClip Kick1 { get; } = Blow(P.Kick1, 0.8f, 0.4f, nameof(SumoPlayer.ShowKickEffect), FighterMove.Kick1, locked: true);

    public static FighterClip Kick2 { get; } = Blow(P.Kick2, 0.8f, 0.4f, nameof(SumoPlayer.ShowKickEffectOtherHand), FighterMove.Kick2, locked: true);

    public static FighterClip Kick3 { get; } = Blow(P.Kick3, 1.0f, 0.62f, nameof(SumoPlayer.ShowKickEffect), FighterMove.Kick3, locked: true);

    public static FighterClip Kick4 { get; } = Blow(P.Kick4, 0.9f, 0.45f, nameof(SumoPlayer.ShowKickEffectOtherHand), FighterMove.Kick4, locked: true);

    public static FighterClip Kick5 { get; } = Blow(P.Kick5, 0.85f, 0.45f, nameof(SumoPlayer.ShowKickEffect), FighterMove.Kick5, locked: true);

    public static FighterClip Kick6 { get; } = Blow(P.Kick6, 0.85f, 0.45f, nameof(SumoPlayer.ShowKickEffectOtherHand), FighterMove.Kick6, locked: true);

    /// <summary>Reaching in and taking hold: the opponent is pulled into the hold and the action bar switches to its grab layout.</summary>
    public static FighterClip Grab { get; } = Base(P.Grab, 0.7f, false, FighterMove.Grab,
        new ClipCall(0f, Locked),
        new ClipCall(0.35f, nameof(SumoPlayer.GrabReaction)),
        new ClipCall(0.35f, nameof(SumoPlayer.isGrabbingAnimationIsOn)),
        new ClipCall(0.4f, nameof(SumoPlayer.ShowActionButtonAccordingly_AfterGrab)));

    /// <summary>The hold: two seconds for a punch while holding (or a release), then the push.</summary>
    public static FighterClip Holding { get; } = Base(FighterStates.Holding, 2.0f, false, FighterMove.Holding);

    public static FighterClip GrabPunch { get; } = Base(P.GrabPunch, 0.7f, false, FighterMove.GrabPunch,
        new ClipCall(0.38f, nameof(SumoPlayer.PunchGrabReaction)),
        new ClipCall(0.38f, nameof(SumoPlayer.ShowPunchEffect)),
        new ClipCall(0.6f, nameof(SumoPlayer.SetGrabPunchFalse)));

    /// <summary>The push out of the hold, ending the grab sequence.</summary>
    public static FighterClip Release { get; } = Base(FighterStates.Release, 0.9f, false, FighterMove.Release,
        new ClipCall(0.05f, nameof(SumoPlayer.PushToPoint)),
        new ClipCall(0.2f, nameof(SumoPlayer.ReleaseGrabReaction)),
        new ClipCall(0.5f, nameof(SumoPlayer.PushBackwardPosition)),
        new ClipCall(0.9f, nameof(SumoPlayer.isGrabbingAnimationIsOff)),
        new ClipCall(0.9f, nameof(SumoPlayer.ShowDefaultUI)),
        new ClipCall(0.9f, Unlocked),
        new ClipCall(0.9f, Reset));

    /// <summary>A grab into empty air: the lunge and the recovery.</summary>
    public static FighterClip GrabNone { get; } = Base(P.GrabNone, 1.0f, false, FighterMove.GrabMiss,
        new ClipCall(0f, Locked),
        new ClipCall(1.0f, Unlocked),
        new ClipCall(1.0f, Reset));

    /// <summary>The finishing throw: hold, hoist, step back and throw; the throw lands at 1.55 s.</summary>
    public static FighterClip GrabAndSlam { get; } = Base(P.GrabAndSlam, 2.2f, false, FighterMove.Slam,
        new ClipCall(0f, Locked),
        new ClipCall(0f, nameof(SumoPlayer.isGrabbingAnimationIsOn)),
        new ClipCall(0.2f, nameof(SumoPlayer.GrabReaction)),
        new ClipCall(0.3f, nameof(SumoPlayer.PushBackwardPosition2)),
        new ClipCall(1.55f, nameof(SumoPlayer.GrabToSlamReaction)),
        new ClipCall(1.55f, nameof(SumoPlayer.HitSound)),
        new ClipCall(2.2f, nameof(SumoPlayer.isGrabbingAnimationIsOff)),
        new ClipCall(2.2f, nameof(SumoPlayer.ShowDefaultUI)),
        new ClipCall(2.2f, Unlocked));

    public static FighterClip HeldInGrab { get; } = Base(FighterStates.HeldInGrab, 2.6f, false, FighterMove.Held);

    public static FighterClip PunchedInGrab { get; } = Base(FighterStates.PunchedInGrab, 0.6f, false, FighterMove.HitInGrab);

    public static FighterClip PushedOut { get; } = Base(FighterStates.PushedOut, 0.8f, false, FighterMove.PushedOut,
        new ClipCall(0.8f, nameof(SumoPlayer.WaitAndBackToNormal)));

    /// <summary>Thrown and lying down; the state has no way out but the animator's reset.</summary>
    public static FighterClip Slammed { get; } = Base(FighterStates.Slammed, 1.2f, false, FighterMove.Slammed);

    public static FighterClip HitReaction { get; } = new(FighterStates.HitReaction, ReactionLayer, 0.45f, false, FighterMove.HitReaction, []);

    public static FighterClip Block { get; } = new(FighterStates.Block, ReactionLayer, 0.5f, false, FighterMove.Block, []);

    /// <summary>Every clip, the base layer's first (its first is the default state).</summary>
    public static IReadOnlyList<FighterClip> All { get; } =
    [
        Idle, Walk, Dizzy, Shield, Punch1, Punch2, Punch3, Kick1, Kick2, Kick3, Kick4, Kick5, Kick6,
        Grab, Holding, GrabPunch, Release, GrabNone, GrabAndSlam, HeldInGrab, PunchedInGrab, PushedOut, Slammed,
        HitReaction, Block,
    ];

    public static FighterClip Of(string state) => All.First(c => c.State == state);

    private static FighterClip Base(string state, float length, bool loop, FighterMove move, params ClipCall[] calls) =>
        new(state, 0, length, loop, move, calls);

    /// <summary>A punch or kick: the impact and its effect, the action reset at the end, and the lock round a kick.</summary>
    private static FighterClip Blow(string state, float length, float impact, string effect, FighterMove move, bool locked)
    {
        List<ClipCall> calls = [new(impact, React), new(impact, effect)];
        if (locked)
        {
            calls.Insert(0, new(0f, Locked));
            calls.Add(new(length, Unlocked));
        }

        calls.Add(new(length, Reset));
        return new(state, 0, length, false, move, calls);
    }
}
