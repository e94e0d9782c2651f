/*
 * Holds either kind of shape in one struct, built by Round or Box, with axis-aligned bounds
 * computed alongside for a cheap first overlap test. IsBox decides which fields count: a round
 * shape leaves the axes and half extents zero, and a box leaves the radius zero and puts its
 * centre in both P0 and P1.
 */
using System.Numerics;

namespace Dohyo.Engine.Physics;

/// <summary>
/// A collider's shape in world space for one step: a "round" shape (the points within a radius
/// of a segment; a sphere when the segment is a point) or a turned box.
/// </summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public Vector3 Min;
    public Vector3 Max;

    public readonly Vector3 Center => IsBox ? P0 : (P0 + P1) * 0.5f;

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        // Bounds of the turned box: a cube of half extent 1 turned 45 degrees about Z reaches
        // about 1.414 along X and Y.
        var extent = (Vector3.Abs(x) * halfExtents.X) + (Vector3.Abs(y) * halfExtents.Y) + (Vector3.Abs(z) * halfExtents.Z);
        return new WorldShape
        {
            IsBox = true,
            P0 = center,
            P1 = center,
            AxisX = x,
            AxisY = y,
            AxisZ = z,
            HalfExtents = halfExtents,
            Min = center - extent,
            Max = center + extent,
        };
    }

    /// <summary>
    /// The bounds must move with the points, or BoundsOverlap would test the old place.
    /// </summary>
    public void Shift(Vector3 delta)
    {
        P0 += delta;
        P1 += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>
    /// Touching bounds count as overlapping, so the test errs towards keeping a pair.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// For boxes only, as a round shape's axes are zero; the dot products undo the rotation because
    /// the axes are perpendicular unit vectors.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - P0;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToWorld(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };
}
