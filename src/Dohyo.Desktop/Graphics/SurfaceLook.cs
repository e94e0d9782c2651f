using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>How one surface is shaded: linear colour with alpha, highlight and glow. Equal looks share a batch.</summary>
internal readonly record struct SurfaceLook(Vector4 Color, float Specular, float Shininess, float Emission)
{
    public bool IsTransparent => Color.W < 0.999f;
}
