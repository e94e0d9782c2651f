/*
 * Turns the capsule's settings and its object's scale into a world segment with a radius.
 */
using System.Numerics;

namespace Dohyo.Engine.Physics;

/// <summary>A cylinder with half-sphere ends; <see cref="Height"/> includes the ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override void ComputeShape(out WorldShape shape)
    {
        WorldFrame(out var center, out var rotation, out var scale);
        var s = Vector3.Abs(scale);
        var (axis, along, across) = Direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        // With Radius 0.5, Height 2, direction Y and scale (1, 2, 3), radius is 1.5 and half is 2
        // - 1.5 = 0.5. A height too short for its ends gives half 0, a sphere.
        var radius = Radius * across;
        var half = MathF.Max(0f, (Height * along * 0.5f) - radius);
        var offset = Vector3.Transform(axis, rotation) * half;
        shape = WorldShape.Round(center - offset, center + offset, radius);
    }
}
