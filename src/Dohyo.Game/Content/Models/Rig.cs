namespace Dohyo.Game.Content.Models;

/// <summary>
/// The joints every wrestler and the referee share: one rig, many builds. Each joint is a child object whose
/// pivot sits at the joint; its rest rotation is none (standing straight, arms and legs hanging down) and clips
/// pose a figure by setting joints' local rotations, and the <see cref="Body"/>'s local position, by these paths
/// below the figure's root. Left is the figure's own left (−X, since figures face +Z).
/// </summary>
/// <remarks>
/// Angles, in degrees about the joint's own axes: X bends forward (+) and back (−) for the body, torso and
/// head; an arm or leg hanging down swings forward with −X; elbows bend with −X, knees with +X. Y turns
/// (+ towards the figure's right). Z tilts: + lifts a right arm or leg outwards, − a left one, and leans the
/// body, torso or head over to the figure's left.
/// </remarks>
public static class Rig
{
    /// <summary>The pelvis, over the hips; moving it moves the whole figure (a crouch, a lunge, a fall).</summary>
    public const string Body = "Body";

    /// <summary>The mawashi round the pelvis.</summary>
    public const string Belt = "Body/Belt";

    /// <summary>The waist: the upper body bends and twists here.</summary>
    public const string Torso = "Body/Torso";

    /// <summary>The belly hanging over the belt; it shakes on a blow.</summary>
    public const string Belly = "Body/Torso/Belly";

    /// <summary>The neck.</summary>
    public const string Head = "Body/Torso/Head";

    public const string ArmL = "Body/Torso/ArmL";
    public const string ForearmL = "Body/Torso/ArmL/ForearmL";
    public const string HandL = "Body/Torso/ArmL/ForearmL/HandL";
    public const string ArmR = "Body/Torso/ArmR";
    public const string ForearmR = "Body/Torso/ArmR/ForearmR";
    public const string HandR = "Body/Torso/ArmR/ForearmR/HandR";

    public const string LegL = "Body/LegL";
    public const string ShinL = "Body/LegL/ShinL";
    public const string FootL = "Body/LegL/ShinL/FootL";
    public const string LegR = "Body/LegR";
    public const string ShinR = "Body/LegR/ShinR";
    public const string FootR = "Body/LegR/ShinR/FootR";

    /// <summary>Every joint, parents before children.</summary>
    public static IReadOnlyList<string> Joints { get; } =
    [
        Body, Belt, Torso, Belly, Head,
        ArmL, ForearmL, HandL, ArmR, ForearmR, HandR,
        LegL, ShinL, FootL, LegR, ShinR, FootR,
    ];

    /// <summary>The joint a path hangs from, or null for <see cref="Body"/>, which hangs from the figure's root.</summary>
    public static string? ParentOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? null : path[..slash];
    }

    /// <summary>The same joint on the other side (ArmL for ArmR); joints on the middle line are their own mirror.</summary>
    public static string Mirror(string path)
    {
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length > 1 && (part[^1] == 'L' || part[^1] == 'R') && char.IsLower(part[^2]))
            {
                parts[i] = part[..^1] + (part[^1] == 'L' ? 'R' : 'L');
            }
        }

        return string.Join('/', parts);
    }
}
