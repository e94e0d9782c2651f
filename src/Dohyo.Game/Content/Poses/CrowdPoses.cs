using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>What a spectator does, on <see cref="SpectatorRig"/>: sit with the hands in the lap, lean in, clap, and leap up cheering.</summary>
public static class CrowdPoses
{
    public static FigurePose Seated { get; } = FigurePose.Rest("Seated")
        .Both(SpectatorRig.ArmR, -38, 0, 10);

    public static FigurePose LeanIn { get; } = FigurePose.Rest("LeanIn")
        .Turn(SpectatorRig.Body, 14)
        .Turn(SpectatorRig.Head, -12)
        .Both(SpectatorRig.ArmR, -55, 0, 8);

    /// <summary>Hands together in front of the chest.</summary>
    public static FigurePose Clap { get; } = FigurePose.Rest("Clap")
        .Both(SpectatorRig.ArmR, -78, 0, -14);

    /// <summary>Half risen off the cushion, both arms thrown up.</summary>
    public static FigurePose Cheer { get; } = FigurePose.Rest("Cheer")
        .Shift(SpectatorRig.Body, 0, 0.12f, 0.02f)
        .Turn(SpectatorRig.Head, -18)
        .Both(SpectatorRig.ArmR, -160, 0, 26);

    public static Move Clapping { get; } = new("Clapping", true, null, new MoveKey(0f, Seated), new MoveKey(0.5f, Clap));

    public static Move Cheering { get; } = new("Cheering", false, null, new MoveKey(0f, Seated), new MoveKey(0.25f, Cheer), new MoveKey(0.7f, Cheer), new MoveKey(1f, Seated));

    public static IReadOnlyList<FigurePose> All { get; } = [Seated, LeanIn, Clap, Cheer];
}
