namespace Dohyo.Game.Content.Models;

/// <summary>
/// The few joints of a spectator, enough to cheer: the body rising off the cushion, the head, and the arms
/// (which hang down at rest; −X swings them forward and up, Z out to the side as on <see cref="Rig"/>).
/// </summary>
public static class SpectatorRig
{
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string ArmL = "Body/ArmL";
    public const string ArmR = "Body/ArmR";

    public static IReadOnlyList<string> Joints { get; } = [Body, Head, ArmL, ArmR];
}
