/*
 * Carries one frame's lighting as an immutable value, with a ready-made Default to start from.
 */
using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>The light, ambient, fog and vignette of one frame, in linear 0..1 colours.</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 SkyColor,
    Vector3 GroundColor,
    Vector3 FogColor,
    float FogStart,
    float FogEnd,
    float Vignette)
{
    /// <summary>
    /// Arguments follow the record's order: the direction points mostly downwards and is scaled to
    /// unit length, and fog runs from 18 to 60.
    /// </summary>
    public static FrameLighting Default { get; } = new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
        new Vector3(1f, 0.95f, 0.88f),
        new Vector3(0.42f, 0.44f, 0.5f),
        new Vector3(0.2f, 0.16f, 0.13f),
        new Vector3(0.08f, 0.07f, 0.09f),
        18f,
        60f,
        0.35f);
}
