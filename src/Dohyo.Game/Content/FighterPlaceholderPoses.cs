/*
 * Turns a move into key poses at fractions of a clip, from 0 to 1, by varying a few shared base
 * poses. Keys is the way in: its switch builds new keys on each call, handing loops to Cycle and
 * blows to Strike, and writes the other moves out key by key. Only the blows use the impact
 * argument; the slam and the fall keep their own fixed fractions. The bases are shared by many
 * moves, so the code relies on Rotate and Move returning a changed pose and leaving the one they
 * are called on alone. A value outside the enum throws.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using R = Dohyo.Game.Content.FighterRig;

namespace Dohyo.Game.Content;

/// <summary>
/// Plain key poses of every move on the joints of <see cref="FighterRig"/>, enough for a punch, a
/// kick, a block, a grab, a slam and a dizzy sway to read at a glance. Body poses are laid over
/// the crouch, so a joint a move leaves alone keeps the stance; the reaction layer's poses name
/// only the joints they shake.
/// </summary>
public static class FighterPlaceholderPoses
{
    /// <summary>
    /// The crouch from which most body poses start. It must stay above the fields built from it,
    /// because static fields are initialised in textual order and Breathe, Guard, Hold and Held
    /// read it. The body hangs at 0.62 − 0.06 = 0.56. The head is a child of the torso, so its −10
    /// degrees offset the torso's 14 and leave the face only 4 degrees down. The legs hang from the
    /// body, not the torso, so leaning the torso does not swing them.
    /// </summary>
    private static readonly Pose Stance = Pose.Empty
        .Move(R.Body, new Vector3(0f, R.PelvisHeight - 0.06f, 0f))
        .Rotate(R.Torso, new Vector3(14f, 0f, 0f))
        .Rotate(R.Head, new Vector3(-10f, 0f, 0f))
        .Rotate(R.ArmL, new Vector3(-45f, 0f, -18f))
        .Rotate(R.ForearmL, new Vector3(-45f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-45f, 0f, 18f))
        .Rotate(R.ForearmR, new Vector3(-45f, 0f, 0f))
        .Rotate(R.LegL, new Vector3(0f, 0f, -10f))
        .Rotate(R.LegR, new Vector3(0f, 0f, 10f));

    /// <summary>
    /// The far end of the idle loop: the body sinks a further 0.015, to 0.545, while the torso
    /// straightens from 14 to 11 degrees. Keep the difference small, since Cycle goes there and
    /// back within one clip.
    /// </summary>
    private static readonly Pose Breathe = Stance.Rotate(R.Torso, new Vector3(11f, 0f, 0f)).Move(R.Body, new Vector3(0f, R.PelvisHeight - 0.075f, 0f));

    /// <summary>
    /// The forearms come up in front and the head tips to 12 degrees, which with the torso's 14
    /// makes 26 degrees forward. Torso, body and legs are the stance's. The arm angles are repeated
    /// in GuardArms, so change both together, or a block will start from arms that do not match the
    /// raised guard.
    /// </summary>
    private static readonly Pose Guard = Stance
        .Rotate(R.ArmL, new Vector3(-100f, 0f, -4f)).Rotate(R.ForearmL, new Vector3(-75f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-100f, 0f, 4f)).Rotate(R.ForearmR, new Vector3(-75f, 0f, 0f))
        .Rotate(R.Head, new Vector3(12f, 0f, 0f));

    /// <summary>
    /// Z is +12 on the left arm and −12 on the right, the reverse of the stance's signs, so the
    /// arms close inwards round the opponent. Grab ends on this pose, and Holding, GrabPunch,
    /// Release and Slam begin with it; sharing the one field lets those clips follow each other
    /// without a jump.
    /// </summary>
    private static readonly Pose Hold = Stance
        .Rotate(R.Torso, new Vector3(28f, 0f, 0f))
        .Rotate(R.ArmL, new Vector3(-80f, 0f, 12f)).Rotate(R.ForearmL, new Vector3(-35f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-80f, 0f, -12f)).Rotate(R.ForearmR, new Vector3(-35f, 0f, 0f));

    /// <summary>
    /// The fighter caught in the hold: bent over, the head 26 + 22 = 48 degrees forward, the arms
    /// loose and wide. HitInGrab, PushedOut and Slammed start from it, so an edit here shifts the
    /// opening of all three.
    /// </summary>
    private static readonly Pose Held = Stance
        .Rotate(R.Torso, new Vector3(26f, 0f, 0f)).Rotate(R.Head, new Vector3(22f, 0f, 0f))
        .Rotate(R.ArmL, new Vector3(-10f, 0f, -35f)).Rotate(R.ForearmL, new Vector3(-20f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-10f, 0f, 35f)).Rotate(R.ForearmR, new Vector3(-20f, 0f, 0f));

    /// <summary>
    /// Flat on the back: a negative X turn tips the body backwards, and the pivot drops to 0.2. It
    /// starts from the empty pose so that nothing of the crouch remains, and therefore names all
    /// nine joints itself. The zero turns matter too: the earlier Slammed keys bend the torso and
    /// forearms, and these bring them straight. Slammed uses it at 0.6 and again at 1, so the
    /// figure lies still for the last 40% of the clip.
    /// </summary>
    private static readonly Pose Down = Pose.Empty
        .Move(R.Body, new Vector3(0f, 0.2f, -0.4f))
        .Rotate(R.Body, new Vector3(-88f, 0f, 0f))
        .Rotate(R.Torso, new Vector3(0f, 0f, 0f))
        .Rotate(R.Head, new Vector3(-10f, 0f, 0f))
        .Rotate(R.ArmL, new Vector3(-20f, 0f, -70f)).Rotate(R.ForearmL, new Vector3(0f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-20f, 0f, 70f)).Rotate(R.ForearmR, new Vector3(0f, 0f, 0f))
        .Rotate(R.LegL, new Vector3(-10f, 0f, -15f)).Rotate(R.LegR, new Vector3(-10f, 0f, 15f));

    /// <summary>
    /// Guard's arms with the stance's torso lean, built on the empty pose because Block belongs to
    /// the reaction layer: starting from Guard would also name the head, body and legs, which the
    /// block should leave to the layer below.
    /// </summary>
    private static readonly Pose GuardArms = Pose.Empty
        .Rotate(R.Torso, new Vector3(14f, 0f, 0f))
        .Rotate(R.ArmL, new Vector3(-100f, 0f, -4f)).Rotate(R.ForearmL, new Vector3(-75f, 0f, 0f))
        .Rotate(R.ArmR, new Vector3(-100f, 0f, 4f)).Rotate(R.ForearmR, new Vector3(-75f, 0f, 0f));

    /// <summary>
    /// The keys of a move, in rising order of their fraction; a blow strikes at
    /// <paramref name="impact"/>, the fraction of the clip at which it lands.
    /// </summary>
    public static IReadOnlyList<FighterPoseKey> Keys(FighterMove move, float impact = 0.5f) => move switch
    {
        FighterMove.Idle => Cycle(Stance, Breathe),
        FighterMove.Walk => Cycle(
            Stance.Rotate(R.LegL, new Vector3(-22f, 0f, -10f)).Rotate(R.LegR, new Vector3(18f, 0f, 10f)),
            Stance.Rotate(R.LegL, new Vector3(18f, 0f, -10f)).Rotate(R.LegR, new Vector3(-22f, 0f, 10f))),
        FighterMove.Dizzy => Cycle(
            Stance.Rotate(R.Torso, new Vector3(8f, 0f, 12f)).Rotate(R.Head, new Vector3(10f, 0f, 18f))
                .Rotate(R.ArmL, new Vector3(-10f, 0f, -25f)).Rotate(R.ArmR, new Vector3(-10f, 0f, 10f)),
            Stance.Rotate(R.Torso, new Vector3(8f, 0f, -12f)).Rotate(R.Head, new Vector3(10f, 0f, -18f))
                .Rotate(R.ArmL, new Vector3(-10f, 0f, -10f)).Rotate(R.ArmR, new Vector3(-10f, 0f, 25f))),
        FighterMove.Guard => [new(0f, Stance), new(1f, Guard)],
        FighterMove.Punch1 => Strike(
            Stance.Rotate(R.ArmR, new Vector3(-35f, 0f, 35f)).Rotate(R.ForearmR, new Vector3(-100f, 0f, 0f)).Rotate(R.Torso, new Vector3(12f, 15f, 0f)),
            Stance.Rotate(R.ArmR, new Vector3(-92f, 0f, 6f)).Rotate(R.ForearmR, new Vector3(-5f, 0f, 0f)).Rotate(R.Torso, new Vector3(22f, -18f, 0f)),
            impact),
        FighterMove.Punch2 => Strike(
            Stance.Rotate(R.ArmL, new Vector3(-35f, 0f, -35f)).Rotate(R.ForearmL, new Vector3(-100f, 0f, 0f)).Rotate(R.Torso, new Vector3(12f, -15f, 0f)),
            Stance.Rotate(R.ArmL, new Vector3(-92f, 0f, -6f)).Rotate(R.ForearmL, new Vector3(-5f, 0f, 0f)).Rotate(R.Torso, new Vector3(22f, 18f, 0f)),
            impact),
        FighterMove.Punch3 => Strike(
            Stance.Rotate(R.ArmR, new Vector3(-165f, 0f, 15f)).Rotate(R.ForearmR, new Vector3(-40f, 0f, 0f)).Rotate(R.Torso, new Vector3(-6f, 10f, 0f)),
            Stance.Rotate(R.ArmR, new Vector3(-75f, 0f, 5f)).Rotate(R.ForearmR, new Vector3(-10f, 0f, 0f)).Rotate(R.Torso, new Vector3(30f, -12f, 0f)),
            impact),
        FighterMove.Kick1 => Strike(
            Stance.Rotate(R.LegR, new Vector3(-45f, 0f, 8f)).Rotate(R.Torso, new Vector3(2f, 0f, 0f)),
            Stance.Rotate(R.LegR, new Vector3(-80f, 0f, 6f)).Rotate(R.Torso, new Vector3(-8f, 0f, 0f)),
            impact),
        FighterMove.Kick2 => Strike(
            Stance.Rotate(R.LegL, new Vector3(-45f, 0f, -8f)).Rotate(R.Torso, new Vector3(2f, 0f, 0f)),
            Stance.Rotate(R.LegL, new Vector3(-80f, 0f, -6f)).Rotate(R.Torso, new Vector3(-8f, 0f, 0f)),
            impact),
        FighterMove.Kick3 or FighterMove.Kick5 => Strike(
            Stance.Rotate(R.LegR, new Vector3(-20f, 0f, 65f)).Rotate(R.Torso, new Vector3(10f, 0f, -18f)),
            Stance.Rotate(R.LegR, new Vector3(-30f, 0f, 14f)).Rotate(R.Torso, new Vector3(24f, 0f, 0f)),
            impact),
        FighterMove.Kick4 or FighterMove.Kick6 => Strike(
            Stance.Rotate(R.LegL, new Vector3(-25f, 0f, -20f)).Rotate(R.Torso, new Vector3(10f, 20f, 0f)),
            Stance.Rotate(R.LegL, new Vector3(-55f, 0f, -45f)).Rotate(R.Torso, new Vector3(6f, -25f, 0f)),
            impact),
        FighterMove.Grab => [new(0f, Stance), new(0.5f, Hold.Rotate(R.Torso, new Vector3(38f, 0f, 0f))), new(1f, Hold)],
        FighterMove.Holding => Cycle(Hold, Hold.Rotate(R.Torso, new Vector3(30f, 0f, 3f))),
        FighterMove.GrabPunch => Strike(
            Hold.Rotate(R.ArmR, new Vector3(-40f, 0f, 40f)).Rotate(R.ForearmR, new Vector3(-110f, 0f, 0f)),
            Hold.Rotate(R.ArmR, new Vector3(-88f, 0f, 0f)).Rotate(R.ForearmR, new Vector3(-8f, 0f, 0f)),
            impact,
            Hold),
        FighterMove.Release => [
            new(0f, Hold),
            new(0.3f, Hold.Rotate(R.ArmL, new Vector3(-88f, 0f, 6f)).Rotate(R.ForearmL, new Vector3(0f, 0f, 0f))
                .Rotate(R.ArmR, new Vector3(-88f, 0f, -6f)).Rotate(R.ForearmR, new Vector3(0f, 0f, 0f)).Rotate(R.Torso, new Vector3(34f, 0f, 0f))),
            new(1f, Stance)],
        FighterMove.GrabMiss => [new(0f, Stance), new(0.4f, Hold.Rotate(R.Torso, new Vector3(44f, 0f, 0f))), new(0.7f, Hold), new(1f, Stance)],
        FighterMove.Slam => [
            new(0f, Hold),
            new(0.35f, Hold.Rotate(R.Torso, new Vector3(-18f, 0f, 0f)).Rotate(R.ArmL, new Vector3(-150f, 0f, 10f)).Rotate(R.ArmR, new Vector3(-150f, 0f, -10f))),
            new(0.6f, Hold.Rotate(R.Torso, new Vector3(-22f, 0f, 0f)).Rotate(R.ArmL, new Vector3(-160f, 0f, 10f)).Rotate(R.ArmR, new Vector3(-160f, 0f, -10f))),
            new(0.72f, Hold.Rotate(R.Torso, new Vector3(55f, 0f, 0f)).Rotate(R.ArmL, new Vector3(-60f, 0f, 10f)).Rotate(R.ArmR, new Vector3(-60f, 0f, -10f))),
            new(1f, Stance.Rotate(R.Torso, new Vector3(35f, 0f, 0f)))],
        FighterMove.Held => [new(0f, Stance), new(0.15f, Held), new(1f, Held.Rotate(R.Torso, new Vector3(22f, 0f, 4f)))],
        FighterMove.HitInGrab => [new(0f, Held), new(0.2f, Held.Rotate(R.Torso, new Vector3(40f, 0f, 10f)).Rotate(R.Head, new Vector3(35f, 0f, 12f))), new(1f, Held)],
        FighterMove.PushedOut => [
            new(0f, Held),
            new(0.25f, Stance.Move(R.Body, new Vector3(0f, R.PelvisHeight - 0.02f, -0.12f)).Rotate(R.Torso, new Vector3(-22f, 0f, 0f))
                .Rotate(R.ArmL, new Vector3(-60f, 0f, -50f)).Rotate(R.ArmR, new Vector3(-60f, 0f, 50f))),
            new(1f, Stance)],
        FighterMove.Slammed => [
            new(0f, Held),
            new(0.35f, Held.Move(R.Body, new Vector3(0f, R.PelvisHeight + 0.55f, 0f)).Rotate(R.Body, new Vector3(-40f, 0f, 0f))),
            new(0.6f, Down),
            new(1f, Down)],
        FighterMove.HitReaction => [
            new(0f, Pose.Empty.Rotate(R.Torso, new Vector3(14f, 0f, 0f)).Rotate(R.Head, new Vector3(-10f, 0f, 0f))),
            new(0.25f, Pose.Empty.Rotate(R.Torso, new Vector3(-16f, 0f, 9f)).Rotate(R.Head, new Vector3(-28f, 0f, 10f))),
            new(1f, Pose.Empty.Rotate(R.Torso, new Vector3(14f, 0f, 0f)).Rotate(R.Head, new Vector3(-10f, 0f, 0f)))],
        FighterMove.Block => [
            new(0f, GuardArms),
            new(0.2f, GuardArms.Rotate(R.Torso, new Vector3(-6f, 0f, 0f)).Rotate(R.ArmL, new Vector3(-112f, 0f, -4f)).Rotate(R.ArmR, new Vector3(-112f, 0f, 4f))),
            new(1f, GuardArms)],
        _ => throw new ArgumentOutOfRangeException(nameof(move), move, "no poses for this move"),
    };

    /// <summary>A loop between two poses, back to the first at its end.</summary>
    private static FighterPoseKey[] Cycle(Pose a, Pose b) => [new(0f, a), new(0.5f, b), new(1f, a)];

    /// <summary>Wind-up, the blow landing at <paramref name="impact"/>, a moment held, and back to the stance.</summary>
    private static FighterPoseKey[] Strike(Pose windup, Pose strike, float impact, Pose? rest = null)
    {
        // A default argument must be a compile-time constant, so null stands for the stance.
        // GrabPunch passes Hold instead, so that its blow starts and ends with the opponent still
        // held.
        rest ??= Stance;
        // With impact 0.5 the keys fall at 0, 0.3, 0.5, 0.65 and 1. The strike pose is keyed twice
        // so that the limb stays out for 0.15 of the clip before it returns. The cap leaves room
        // for that return: at impact 0.85 the hold ends at 0.95, not at 1 on top of the rest key.
        // The keys rise strictly only for an impact above 0 and below 0.95.
        return [new(0f, rest), new(impact * 0.6f, windup), new(impact, strike), new(Math.Min(0.95f, impact + 0.15f), strike), new(1f, rest)];
    }
}
