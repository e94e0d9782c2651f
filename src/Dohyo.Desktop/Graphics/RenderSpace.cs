using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// The engine's axes are left-handed (+X right, +Y up, +Z forward) while raylib's GL view is right-handed.
/// Mirroring X on the way in keeps the engine's right on the screen's right; the mirror also flips triangle
/// winding, so the renderer culls front faces instead of back faces.
/// </summary>
internal static class RenderSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>A world matrix (System.Numerics row-vector convention) carried into render space.</summary>
    public static Matrix4x4 World(in Matrix4x4 engineWorld) => engineWorld * Mirror;
}
