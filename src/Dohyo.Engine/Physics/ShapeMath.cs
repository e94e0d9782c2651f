/*
 * Tests WorldShape values against each other and against rays. Contact picks a routine by the
 * kinds of the two shapes, and each routine gives a normal from the first shape to the second and
 * the depth to move along it. Round shapes are handled as a segment with a radius, so a sphere is
 * just a segment of no length. Tests of a round shape or a ray against a box work in the box's own
 * frame, where the box is the range -h to h, and turn the normal back to world space. The methods
 * are static and share no state but a tolerance.
 */
using System.Numerics;

namespace Dohyo.Engine.Physics;

/// <summary>Overlap, contact and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with plain lengths in some places and squared lengths in others; against a squared
    /// length it means about 0.001 units, not 0.000001.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Whether two shapes overlap; if so the unit normal pointing from <paramref name="a"/> to
    /// <paramref name="b"/> and how far they must move apart along it.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Read the normal and depth only when the result is true; on a miss they may hold
        // leftovers of the test.
        if (!a.IsBox && !b.IsBox)
        {
            return RoundRound(a, b, out normal, out depth);
        }

        if (!a.IsBox)
        {
            return RoundBox(a, b, out normal, out depth);
        }

        if (!b.IsBox)
        {
            // RoundBox takes the round shape first, so the arguments are swapped here and the
            // normal is flipped to point from a to b again.
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }

        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Two round shapes overlap when their segments come closer than the sum of the radii. With
        // radii 0.5 and 0.5 and segments 0.8 apart, the depth is 0.2.
        ClosestOnSegments(a.P0, a.P1, b.P0, b.P1, out var onA, out var onB);
        var between = onB - onA;
        var distance = between.Length();
        var reach = a.Radius + b.Radius;
        depth = reach - distance;
        // Shapes that just touch have depth 0 and do not count as a contact.
        if (depth <= 0f)
        {
            normal = default;
            return false;
        }

        // two shapes on the same spot: part them sideways
        normal = distance > Epsilon ? between / distance : Vector3.UnitX;
        return true;
    }

    /// <summary>Normal from the round shape to the box.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var q0 = box.ToLocal(round.P0);
        var q1 = box.ToLocal(round.P1);
        var h = box.HalfExtents;
        var t = ClosestParameterToBox(q0, q1, h);
        var q = Vector3.Lerp(q0, q1, t);
        // The vector from the nearest point of the box to q; it is zero when q lies inside the
        // box.
        var outside = q - Vector3.Clamp(q, -h, h);
        var distance = outside.Length();
        if (distance > Epsilon)
        {
            depth = round.Radius - distance;
            // The outside vector leads from the box to the round shape, so it is negated to keep
            // the promised direction.
            normal = depth > 0f ? -box.DirectionToWorld(outside / distance) : default;
            return depth > 0f;
        }

        // the segment reaches into the box: push it out through the nearest face, far enough
        // for the whole segment and its radius
        var mid = (q0 + q1) * 0.5f;
        // Choose the face nearest to the segment's middle. With h = (1, 1, 1) and mid = (0.8, 0,
        // 0) the gaps are 0.2, 1 and 1, so X wins; a tie keeps the lower axis.
        var best = 0;
        var bestGap = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var gap = Component(h, i) - MathF.Abs(Component(mid, i));
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }

        var side = Component(mid, best) >= 0f ? 1f : -1f;
        // Measured from the end lying deepest behind the face. With h = 1, radius 0.5 and ends at
        // 0.8 and 0.6, the depth is 1.5 - 0.6 = 0.9, which brings the deeper end to 1.5, one
        // radius clear of the face.
        depth = Component(h, best) + round.Radius - MathF.Min(side * Component(q0, best), side * Component(q1, best));
        normal = -side * box.Axis(best);
        return true;
    }

    /// <summary>Separating-axis test of two turned boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var between = b.P0 - a.P0;
        // The candidates are three face axes of a, three of b, and nine cross products of an edge
        // of each.
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.Axis(i);
            }
            else if (i < 6)
            {
                axis = b.Axis(i - 3);
            }
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                var length = axis.Length();
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // axes already cover that direction.
                if (length < 1e-4f)
                {
                    continue;
                }

                axis /= length;
            }

            var distance = Vector3.Dot(between, axis);
            var overlap = Projection(a, axis) + Projection(b, axis) - MathF.Abs(distance);
            // One axis without overlap proves the boxes apart, so the rest need no test.
            if (overlap <= 0f)
            {
                return false;
            }

            // The axis of least overlap is the shortest way out. The strict comparison keeps the
            // earlier axis on a tie, so face axes win over edge axes.
            if (overlap < depth)
            {
                depth = overlap;
                normal = distance >= 0f ? axis : -axis;
            }
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. An unturned box with half extents (1, 2,
    /// 3) on (0.6, 0.8, 0) gives 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float Projection(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.HalfExtents.X)
        + (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.HalfExtents.Y)
        + (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.HalfExtents.Z);

    /// <summary>Where along the segment q0-q1 (box-local) the distance to the box is least; the distance is convex along it.</summary>
    private static float ClosestParameterToBox(Vector3 q0, Vector3 q1, Vector3 h)
    {
        // A sphere, or a segment of almost no length, has nothing to search.
        if (Vector3.DistanceSquared(q0, q1) < Epsilon)
        {
            return 0f;
        }

        float lo = 0f, hi = 1f;
        // Each pass drops a third of the range that cannot hold the only minimum, which convexity
        // allows. After 24 passes the range is about 0.00006 of the segment.
        for (var i = 0; i < 24; i++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            if (DistanceSquaredToBox(Vector3.Lerp(q0, q1, m1), h) <= DistanceSquaredToBox(Vector3.Lerp(q0, q1, m2), h))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return (lo + hi) * 0.5f;
    }

    private static float DistanceSquaredToBox(Vector3 q, Vector3 h) => (q - Vector3.Clamp(q, -h, h)).LengthSquared();

    /// <summary>
    /// An index other than 0 or 1 reads Z; the loops here pass 0 to 2.
    /// </summary>
    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are treated as points, which keeps the divisions by a and e
        // below away from zero.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close; s then starts at 0 and t follows from it.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                // The best t for this s. If it falls off the second segment, t is clamped to that
                // end and s is solved again for it, since the old s no longer fits.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>First hit of a ray (unit direction) on the shape within <paramref name="maxDistance"/>.</summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        if (shape.IsBox)
        {
            return RayBox(shape, origin, direction, maxDistance, out distance, out normal);
        }

        // A round shape is two end spheres and the cylinder between them; the nearest hit within
        // range is kept.
        var found = false;
        if (RaySphere(shape.P0, shape.Radius, origin, direction, out var t) && t <= maxDistance)
        {
            (found, distance) = (true, t);
        }

        if (RaySphere(shape.P1, shape.Radius, origin, direction, out t) && t <= maxDistance && t < distance)
        {
            (found, distance) = (true, t);
        }

        if (RayCylinder(shape.P0, shape.P1, shape.Radius, origin, direction, out t) && t <= maxDistance && t < distance)
        {
            (found, distance) = (true, t);
        }

        if (found)
        {
            var point = origin + (direction * distance);
            // Passing the hit point as a segment of no length finds the nearest point of the
            // shape's axis, from which the normal points outward. On the axis itself there is no
            // such direction, so the normal faces back along the ray.
            ClosestOnSegments(point, point, shape.P0, shape.P1, out _, out var axisPoint);
            var outward = point - axisPoint;
            normal = outward.LengthSquared() > Epsilon ? Vector3.Normalize(outward) : -direction;
        }

        return found;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which holds only for a unit direction. From (-3, 0, 0) along +X at
    /// a unit sphere on the origin, b = -3 and c = 8, so t = 3 - 1 = 2. An origin inside the sphere
    /// gives t = 0.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        t = 0f;
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    private static bool RayCylinder(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        var axis = p1 - p0;
        var length = axis.Length();
        if (length < Epsilon)
        {
            return false;
        }

        axis /= length;
        var m = origin - p0;
        // Removing the parts along the axis leaves a ray against a circle in the plane across it.
        var dPerp = direction - (axis * Vector3.Dot(direction, axis));
        var mPerp = m - (axis * Vector3.Dot(m, axis));
        var a = dPerp.LengthSquared();
        var b = Vector3.Dot(dPerp, mPerp);
        var c = mPerp.LengthSquared() - (radius * radius);
        // A ray parallel to the axis does not cross the curved side, and a would be too small to
        // divide by.
        if (a < Epsilon)
        {
            return false;
        }

        var discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return false;
        }

        t = MathF.Max(0f, (-b - MathF.Sqrt(discriminant)) / a);
        var along = Vector3.Dot(m + (direction * t), axis);
        // The equation treats the cylinder as endless, so hits past either end are refused here;
        // the end spheres cover those places.
        return along >= 0f && along <= length;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        // A direction is only turned, not moved, so ToLocal, which subtracts the centre, would be
        // wrong here.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        // The ray is inside the box between the latest entry and the earliest exit. Starting at 0
        // and maxDistance rules out boxes behind the origin or out of range.
        float near = 0f, far = maxDistance;
        var hitAxis = -1;
        var hitSide = 0f;
        distance = 0f;
        normal = default;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var hi = Component(h, i);
            // A ray parallel to this pair of faces is either outside them for its whole length or
            // not limited by them.
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var side = -1f;
            // A ray heading towards the negative side enters by the positive face. From 3 with di
            // = -1 and hi = 1, t1 = 4 and t2 = 2 are swapped, giving entry 2 and side 1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                side = 1f;
            }

            if (t1 > near)
            {
                near = t1;
                hitAxis = i;
                hitSide = side;
            }

            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        distance = near;
        // No entry face was recorded when the origin is already in the box, so the distance is 0
        // and the normal faces back along the ray.
        normal = hitAxis < 0 ? -direction : box.Axis(hitAxis) * hitSide;
        return true;
    }
}
