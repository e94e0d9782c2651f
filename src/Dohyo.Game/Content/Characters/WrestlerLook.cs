using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Characters;

/// <summary>
/// What sets one wrestler apart besides his size: skin, belt and hair, the face he makes, his knot, and how his
/// bulk is shared between belly, shoulders, arms and legs (1 is the usual share).
/// </summary>
public sealed record WrestlerLook
{
    public required Material Skin { get; init; }

    /// <summary>The mawashi, its fringe of strings and its knot.</summary>
    public required Material Belt { get; init; }

    public Material Hair { get; init; } = Material.Hex("#16110e", 0.35f, 32f);

    /// <summary>Tilt of the brows in degrees: positive lowers their inner ends (a fierce look), negative raises them (a friendly one).</summary>
    public float BrowTilt { get; init; }

    /// <summary>Thickness of the brows in scene units.</summary>
    public float BrowThickness { get; init; } = 0.034f;

    /// <summary>Lift of the mouth's corners in degrees: positive smiles, negative scowls.</summary>
    public float MouthCurve { get; init; }

    /// <summary>Width of the mouth in scene units.</summary>
    public float MouthWidth { get; init; } = 0.1f;

    /// <summary>Width of the head against its height: round faces above 1.</summary>
    public float FaceWidth { get; init; } = 1f;

    public TopknotStyle Topknot { get; init; } = TopknotStyle.Chonmage;

    public bool Sideburns { get; init; }

    public float Belly { get; init; } = 1f;

    public float Shoulders { get; init; } = 1f;

    public float Arms { get; init; } = 1f;

    /// <summary>Length of the legs against the body: short, sturdy legs below 1.</summary>
    public float Legs { get; init; } = 1f;
}
