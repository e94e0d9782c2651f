/*
 * Builds a round shape whose segment has no length, scaling the radius by the largest absolute
 * scale component so it stays a sphere.
 */
using System.Numerics;

namespace Dohyo.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void ComputeShape(out WorldShape shape)
    {
        WorldFrame(out var center, out _, out var scale);
        var s = Vector3.Abs(scale);
        shape = WorldShape.Round(center, center, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
