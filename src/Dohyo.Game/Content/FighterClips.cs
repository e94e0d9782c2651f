using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Fighters;
using static Dohyo.Game.Content.FighterStates;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Content;

/// <summary>
/// Every clip of the fighter's animator: its timing, the move it shows and which operation it calls at which
/// moment. A wrestler is heavy: a jab lands in a quarter of a second and is over in about half a second, a
/// kick takes most of a second, the hold waits two seconds for a punch or the push, and the finishing slam
/// hoists the opponent for a second and a half before the throw lands. A blow's impact calls are placed where
/// its move lands the blow, so the spark flies when the fist arrives.
/// </summary>
/// <remarks>
/// The rules the clips keep: an action ends with <see cref="SumoPlayer.Setboolfalse"/>, which clears the action
/// bools before the state leaves; a blow calls <see cref="SumoPlayer.PunchReact"/> and one effect operation at
/// its impact; the clips during which the fighter must not turn or walk open with
/// <see cref="SumoPlayer.SetAnimationTriggertrue"/> and close with <see cref="SumoPlayer.SetAnimationTriggerFalse"/>.
/// The slam has no action reset at its end: it holds its last pose until the animator is reset between rounds,
/// since a reset there would run the finishing check again and start another slam.
/// </remarks>
public static class FighterClips
{
    /// <summary>Seconds of the finishing throw.</summary>
    public const float SlamLength = 2.2f;

    /// <summary>When the slam takes the held opponent up (its <see cref="SumoPlayer.GrabToSlamReaction"/>); the throw lands at <see cref="SlamLanding"/>.</summary>
    public const float SlamTakesOpponent = 0.25f;

    private const string React = nameof(SumoPlayer.PunchReact);
    private const string Reset = nameof(SumoPlayer.Setboolfalse);
    private const string Locked = nameof(SumoPlayer.SetAnimationTriggertrue);
    private const string Unlocked = nameof(SumoPlayer.SetAnimationTriggerFalse);
    private const string Whoosh = nameof(FighterFigure.Whoosh);

    /// <summary>Seconds into the slam at which the thrown opponent hits the clay.</summary>
    public static float SlamLanding { get; } = FighterMoves.Slam.Impact!.Value * SlamLength;

    public static FighterClip Idle { get; } = Base(FighterStates.Idle, 2.4f, true, FighterMoves.Idle);

    public static FighterClip Walk { get; } = Base(FighterStates.Walk, 1.0f, true, FighterMoves.Walk);

    /// <summary>The walk cycle played backwards, for stepping back from the opponent.</summary>
    public static FighterClip WalkBack { get; } = Base(FighterStates.WalkBack, 1.0f, true, Backwards(FighterMoves.Walk));

    public static FighterClip Dizzy { get; } = Base(FighterStates.Dizzy, 1.6f, true, FighterMoves.Dizzy);

    /// <summary>Raising the shield; the last pose holds while "Blocking" stays true.</summary>
    public static FighterClip Shield { get; } = Base(FighterStates.Shield, 1.0f, false, FighterMoves.Guard);

    public static FighterClip Punch1 { get; } = Blow(P.Punch1, 0.55f, nameof(SumoPlayer.ShowPunchEffect), FighterMoves.Punch1, locked: false);

    public static FighterClip Punch2 { get; } = Blow(P.Punch2, 0.6f, nameof(SumoPlayer.ShowPunchEffectOtherHand), FighterMoves.Punch2, locked: false);

    public static FighterClip Punch3 { get; } = Blow(P.Punch3, 0.75f, nameof(SumoPlayer.ShowPunchEffect), FighterMoves.Punch3, locked: false);

    public static FighterClip Kick1 { get; } = Blow(P.Kick1, 0.8f, nameof(SumoPlayer.ShowKickEffect), FighterMoves.Kick1, locked: true);

    public static FighterClip Kick2 { get; } = Blow(P.Kick2, 0.8f, nameof(SumoPlayer.ShowKickEffectOtherHand), FighterMoves.Kick2, locked: true);

    public static FighterClip Kick3 { get; } = Blow(P.Kick3, 1.0f, nameof(SumoPlayer.ShowKickEffect), FighterMoves.Kick3, locked: true);

    public static FighterClip Kick4 { get; } = Blow(P.Kick4, 0.9f, nameof(SumoPlayer.ShowKickEffect), FighterMoves.Kick4, locked: true);

    public static FighterClip Kick5 { get; } = Blow(P.Kick5, 0.85f, nameof(SumoPlayer.ShowKickEffect), FighterMoves.Kick2.Mirrored("Kick5"), locked: true);

    public static FighterClip Kick6 { get; } = Blow(P.Kick6, 0.85f, nameof(SumoPlayer.ShowKickEffectOtherHand), FighterMoves.Kick4.Mirrored("Kick6"), locked: true);

    /// <summary>Reaching in and taking hold: as the hands close on the belt the opponent is pulled into the hold and the action bar switches to its grab layout.</summary>
    public static FighterClip Grab { get; } = Base(P.Grab, 0.7f, false, FighterMoves.Grab,
        new ClipCall(0f, Locked),
        new ClipCall(0.385f, nameof(SumoPlayer.GrabReaction)),
        new ClipCall(0.385f, nameof(SumoPlayer.isGrabbingAnimationIsOn)),
        new ClipCall(0.4f, nameof(SumoPlayer.ShowActionButtonAccordingly_AfterGrab)));

    /// <summary>The hold: two seconds for a punch while holding (or a release), then the push.</summary>
    public static FighterClip Holding { get; } = Base(FighterStates.Holding, 2.0f, false, FighterMoves.Holding);

    public static FighterClip GrabPunch { get; } = Base(P.GrabPunch, 0.7f, false, FighterMoves.GrabPunch,
        new ClipCall(0.2f, Whoosh),
        new ClipCall(ImpactOf(FighterMoves.GrabPunch, 0.7f), nameof(SumoPlayer.PunchGrabReaction)),
        new ClipCall(ImpactOf(FighterMoves.GrabPunch, 0.7f), nameof(SumoPlayer.ShowPunchEffect)),
        new ClipCall(0.6f, nameof(SumoPlayer.SetGrabPunchFalse)));

    /// <summary>The shove out of the hold, ending the grab sequence.</summary>
    public static FighterClip Release { get; } = Base(FighterStates.Release, 0.9f, false, FighterMoves.Push,
        new ClipCall(0.05f, nameof(SumoPlayer.PushToPoint)),
        new ClipCall(0.2f, nameof(SumoPlayer.ReleaseGrabReaction)),
        new ClipCall(0.5f, nameof(SumoPlayer.PushBackwardPosition)),
        new ClipCall(0.9f, nameof(SumoPlayer.isGrabbingAnimationIsOff)),
        new ClipCall(0.9f, nameof(SumoPlayer.ShowDefaultUI)),
        new ClipCall(0.9f, Unlocked),
        new ClipCall(0.9f, Reset));

    /// <summary>A grab into empty air: the lunge and the recovery.</summary>
    public static FighterClip GrabNone { get; } = Base(P.GrabNone, 1.0f, false, FighterMoves.GrabMiss,
        new ClipCall(0f, Locked),
        new ClipCall(0.25f, Whoosh),
        new ClipCall(1.0f, Unlocked),
        new ClipCall(1.0f, Reset));

    /// <summary>The finishing throw: take hold, hoist the opponent overhead while stepping back, and throw him down.</summary>
    public static FighterClip GrabAndSlam { get; } = Base(P.GrabAndSlam, SlamLength, false, FighterMoves.Slam,
        new ClipCall(0f, Locked),
        new ClipCall(0f, nameof(SumoPlayer.isGrabbingAnimationIsOn)),
        new ClipCall(0.05f, nameof(SumoPlayer.GrabReaction)),
        new ClipCall(SlamTakesOpponent, nameof(SumoPlayer.GrabToSlamReaction)),
        new ClipCall(0.3f, nameof(SumoPlayer.PushBackwardPosition2)),
        new ClipCall(SlamLanding - 0.25f, Whoosh),
        new ClipCall(SlamLanding, nameof(SumoPlayer.HitSound)),
        new ClipCall(SlamLanding, nameof(FighterFigure.ThrowDust)),
        new ClipCall(SlamLength, nameof(SumoPlayer.isGrabbingAnimationIsOff)),
        new ClipCall(SlamLength, nameof(SumoPlayer.ShowDefaultUI)),
        new ClipCall(SlamLength, Unlocked));

    public static FighterClip HeldInGrab { get; } = Reaction(FighterStates.HeldInGrab, 2.6f, FighterMoves.Held);

    public static FighterClip PunchedInGrab { get; } = Reaction(FighterStates.PunchedInGrab, 0.6f, FighterMoves.HitInGrab);

    public static FighterClip PushedOut { get; } = Reaction(FighterStates.PushedOut, 0.8f, FighterMoves.PushReaction,
        new ClipCall(0.8f, nameof(SumoPlayer.WaitAndBackToNormal)));

    /// <summary>Taken up by the slam and thrown: timed so the fall lands when the slammer's throw does.</summary>
    public static FighterClip Slammed { get; } = Base(FighterStates.Slammed, (SlamLanding - SlamTakesOpponent) / FighterMoves.Slammed.Impact!.Value, false, FighterMoves.Slammed);

    public static FighterClip HitReaction { get; } = new(FighterStates.HitReaction, ReactionLayer, 0.45f, false, FighterMoves.HitReaction, []);

    public static FighterClip Block { get; } = new(FighterStates.Block, ReactionLayer, 0.5f, false, FighterMoves.Block, []);

    /// <summary>Every clip, the base layer's first (its first is the default state).</summary>
    public static IReadOnlyList<FighterClip> All { get; } =
    [
        Idle, Walk, WalkBack, Dizzy, Shield, Punch1, Punch2, Punch3, Kick1, Kick2, Kick3, Kick4, Kick5, Kick6,
        Grab, Holding, GrabPunch, Release, GrabNone, GrabAndSlam, HeldInGrab, PunchedInGrab, PushedOut, Slammed,
        HitReaction, Block,
    ];

    public static FighterClip Of(string state) => All.First(c => c.State == state);

    private static FighterClip Base(string state, float length, bool loop, Move move, params ClipCall[] calls) =>
        new(state, 0, length, loop, move, calls);

    private static float ImpactOf(Move move, float length) => move.Impact!.Value * length;

    /// <summary>
    /// A reaction that takes over the whole body, cutting off whatever the fighter was doing (its own grab, a
    /// kick): it ends as that action would have, the fighter free to turn and walk again, its bar back to the
    /// default layout and its action bools cleared, so an action it had started does not start again afterwards.
    /// </summary>
    private static FighterClip Reaction(string state, float length, Move move, params ClipCall[] calls) =>
        Base(state, length, false, move,
        [
            .. calls,
            new(length, nameof(SumoPlayer.isGrabbingAnimationIsOff)),
            new(length, nameof(SumoPlayer.ShowDefaultUI)),
            new(length, Unlocked),
            new(length, Reset),
        ]);

    /// <summary>
    /// A punch or kick: the swing's whoosh, the impact and its effect where the move lands the blow, the action
    /// reset at the end, and the lock round a kick. Kicks are done with the near leg.
    /// </summary>
    private static FighterClip Blow(string state, float length, string effect, Move move, bool locked)
    {
        var impact = ImpactOf(move, length);
        List<ClipCall> calls = [new(impact * 0.55f, Whoosh), new(impact, React), new(impact, effect)];
        if (locked)
        {
            calls.Insert(0, new(0f, Locked));
            calls.Add(new(length, Unlocked));
        }

        calls.Add(new(length, Reset));
        return new(state, 0, length, false, move, calls, Sided: locked);
    }

    /// <summary>A cycle run the other way round: each key at the same place in the loop counted from the end.</summary>
    private static Move Backwards(Move cycle) =>
        new(cycle.Name + "Backwards", cycle.Loop, null, [.. cycle.Keys.Select(k => new MoveKey(k.At == 0f ? 0f : 1f - k.At, k.Pose)).OrderBy(k => k.At)]);
}
