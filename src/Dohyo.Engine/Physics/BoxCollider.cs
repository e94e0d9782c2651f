using System.Numerics;

namespace Dohyo.Engine.Physics;

/// <summary>A box of <see cref="Size"/> turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void ComputeShape(out WorldShape shape)
    {
        WorldFrame(out var center, out var rotation, out var scale);
        shape = WorldShape.Box(center, rotation, Vector3.Abs(Size * scale) * 0.5f);
    }
}
