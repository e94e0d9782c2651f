using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>What a spectator does, on <see cref="SpectatorRig"/>: sit with the hands in the lap, lean in, clap, and leap up cheering.</summary>
public static class CrowdPoses
{
    public static Pose Seated { get; } = Pose.Rest("Seated")
        .Both(SpectatorRig.ArmR, -38, 0, 10);

    public static Pose LeanIn { get; } = Pose.Rest("LeanIn")
        .Turn(SpectatorRig.Body, 14)
        .Turn(SpectatorRig.Head, -12)
        .Both(SpectatorRig.ArmR, -55, 0, 8);

    /// <summary>Hands together in front of the chest.</summary>
    public static Pose Clap { get; } = Pose.Rest("Clap")
        .Both(SpectatorRig.ArmR, -78, 0, -14);

    /// <summary>Half risen off the cushion, both arms thrown up.</summary>
    public static Pose Cheer { get; } = Pose.Rest("Cheer")
        .Shift(SpectatorRig.Body, 0, 0.12f, 0.02f)
        .Turn(SpectatorRig.Head, -18)
        .Both(SpectatorRig.ArmR, -160, 0, 26);

    public static Move Clapping { get; } = new("Clapping", true, null, new MoveKey(0f, Seated), new MoveKey(0.5f, Clap));

    public static Move Cheering { get; } = new("Cheering", false, null, new MoveKey(0f, Seated), new MoveKey(0.25f, Cheer), new MoveKey(0.7f, Cheer), new MoveKey(1f, Seated));

    public static IReadOnlyList<Pose> All { get; } = [Seated, LeanIn, Clap, Cheer];
}
