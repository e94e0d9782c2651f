using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>The referee's poses and moves, on the wrestlers' <see cref="Rig"/>: standing with the fan raised, walking to his mark, calling the bout on, and pointing out the winner.</summary>
public static class RefereePoses
{
    /// <summary>Upright, knees soft, the war fan held out before the chest.</summary>
    public static FigurePose Stand { get; } = FigurePose.Rest("RefereeStand")
        .Both(Rig.LegR, -8, 0, 6)
        .Both(Rig.ShinR, 12)
        .Both(Rig.FootR, -4, 0, -6)
        .Turn(Rig.Torso, 4)
        .Turn(Rig.ArmR, -24, 0, 16)
        .Turn(Rig.ForearmR, -58)
        .Turn(Rig.HandR, 30)
        .Turn(Rig.ArmL, -18, 0, -16)
        .Turn(Rig.ForearmL, -62);

    public static FigurePose StepL { get; } = Stand.Named("RefereeStepL")
        .Turn(Rig.LegL, -26, 0, -6)
        .Turn(Rig.ShinL, 14)
        .Turn(Rig.FootL, 10, 0, 6)
        .Turn(Rig.LegR, 14, 0, 6)
        .Turn(Rig.ShinR, 22)
        .Turn(Rig.FootR, -30, 0, -6)
        .Turn(Rig.ArmL, -4, 0, -14);

    public static FigurePose StepR { get; } = Stand.Named("RefereeStepR")
        .Turn(Rig.LegR, -26, 0, 6)
        .Turn(Rig.ShinR, 14)
        .Turn(Rig.FootR, 10, 0, -6)
        .Turn(Rig.LegL, 14, 0, -6)
        .Turn(Rig.ShinL, 22)
        .Turn(Rig.FootL, -30, 0, 6)
        .Turn(Rig.ArmL, -30, 0, -14);

    /// <summary>Calling the wrestlers on: crouched, the fan thrust out between them.</summary>
    public static FigurePose Call { get; } = FigurePose.Rest("RefereeCall")
        .Both(Rig.LegR, -30, 0, 20)
        .Both(Rig.ShinR, 45)
        .Both(Rig.FootR, -15, 0, -20)
        .Turn(Rig.Torso, 14)
        .Turn(Rig.Head, -10)
        .Turn(Rig.ArmR, -84, 0, 30)
        .Turn(Rig.ForearmR, -14)
        .Turn(Rig.HandR, -40)
        .Turn(Rig.ArmL, -30, 0, -20)
        .Turn(Rig.ForearmL, -50);

    /// <summary>Pointing the fan out to his right, at the winner's side.</summary>
    public static FigurePose Point { get; } = Stand.Named("RefereePoint")
        .Turn(Rig.ArmR, -14, 0, 84)
        .Turn(Rig.ForearmR, -8)
        .Turn(Rig.HandR, -60)
        .Turn(Rig.Head, -4, 26, 0);

    public static Move Idle { get; } = new("RefereeIdle", true, null, new MoveKey(0f, Stand));

    public static Move Walk { get; } = new("RefereeWalk", true, null, new MoveKey(0f, StepL), new MoveKey(0.25f, Stand), new MoveKey(0.5f, StepR), new MoveKey(0.75f, Stand));

    public static IReadOnlyList<FigurePose> All { get; } = [Stand, StepL, StepR, Call, Point];
}
