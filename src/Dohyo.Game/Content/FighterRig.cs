namespace Dohyo.Game.Content;

/// <summary>
/// The joints of a fighter's figure, as paths below the fighter's root object. The figure is the
/// root's first child, <see cref="Model"/>, so hiding that child hides the whole wrestler. Each
/// joint's pivot sits at the joint and its rest rotation is none (standing straight, arms and legs
/// hanging); clips pose the figure by the joints' local rotations and the body's local position.
/// </summary>
/// <remarks>
/// Angles in degrees about the joint's own axes: X bends the body, torso and head forward (+); an
/// arm or leg swings forward with −X and an elbow bends with −X; Z lifts a right limb outwards
/// (+) and a left one (−). Left is the figure's own left (−X; figures face +Z).
/// </remarks>
public static class FighterRig
{
    public const string Model = "Model";
    public const string Body = Model + "/Body";
    public const string Torso = Body + "/Torso";
    public const string Head = Torso + "/Head";
    public const string ArmL = Torso + "/ArmL";
    public const string ForearmL = ArmL + "/ForearmL";
    public const string ArmR = Torso + "/ArmR";
    public const string ForearmR = ArmR + "/ForearmR";
    public const string LegL = Body + "/LegL";
    public const string LegR = Body + "/LegR";

    /// <summary>Height of the pelvis pivot above the soles at rest.</summary>
    public const float PelvisHeight = 0.62f;

    /// <summary>Every joint, parents before children.</summary>
    public static IReadOnlyList<string> Joints { get; } = [Body, Torso, Head, ArmL, ForearmL, ArmR, ForearmR, LegL, LegR];
}
