using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// The scene's ambient light, fog and vignette, as one component a layout places once. Colours are red,
/// green, blue from 0 to 1. Without one a renderer uses these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Ambient light on surfaces facing up.</summary>
    public Vector3 SkyColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Ambient light on surfaces facing down (light bounced off the floor).</summary>
    public Vector3 GroundColor { get; set; } = new(0.2f, 0.16f, 0.13f);

    /// <summary>What distant things fade into; also the colour behind everything.</summary>
    public Vector3 FogColor { get; set; } = new(0.08f, 0.07f, 0.09f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 18f;

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 60f;

    /// <summary>How much the screen's corners darken, 0 (none) to 1.</summary>
    public float Vignette { get; set; } = 0.35f;

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
