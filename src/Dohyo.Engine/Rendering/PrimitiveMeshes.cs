using System.Numerics;

namespace Dohyo.Engine.Rendering;

/// <summary>Builds the low-polygon meshes of the primitive kinds and says how a sized primitive maps onto one.</summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments round the vertical axis of spheres, cylinders and capsules: low enough for a software renderer, round enough under smooth shading.</summary>
    public const int RoundSegments = 14;

    public const int SphereRings = 9;

    public const int TorusSegments = 28;

    public const int TorusSides = 8;

    /// <summary>
    /// The unit shape and the scale that together give a primitive of the given size. Proportions are rounded to
    /// two decimals, so nearly equal capsules share one mesh.
    /// </summary>
    public static (PrimitiveShape Shape, Vector3 Scale) Resolve(PrimitiveKind kind, Vector3 size, MeshDetail detail = MeshDetail.Normal)
    {
        var (shape, scale) = ResolveNormal(kind, size);
        return (shape with { Detail = kind is PrimitiveKind.Box or PrimitiveKind.Plane ? MeshDetail.Normal : detail }, scale);
    }

    private static (PrimitiveShape Shape, Vector3 Scale) ResolveNormal(PrimitiveKind kind, Vector3 size)
    {
        size = Vector3.Max(size, new Vector3(1e-4f));
        switch (kind)
        {
            case PrimitiveKind.Capsule:
                var diameter = MathF.Max(size.X, size.Z);
                var ratio = MathF.Round(MathF.Max(size.Y / diameter, 1f), 2);
                return (new PrimitiveShape(kind, ratio), new Vector3(size.X, diameter, size.Z));
            case PrimitiveKind.Torus:
                var tube = MathF.Round(Math.Clamp(size.Y * 0.5f / size.X, 0.01f, 1f), 2);
                return (new PrimitiveShape(kind, tube), new Vector3(size.X));
            default:
                return (new PrimitiveShape(kind, 1f), size);
        }
    }

    public static MeshData Build(PrimitiveShape shape)
    {
        var low = shape.Detail == MeshDetail.Low;
        var round = low ? 8 : RoundSegments;
        return shape.Kind switch
        {
            PrimitiveKind.Box => Box(),
            PrimitiveKind.Sphere => Sphere(round, low ? 5 : SphereRings),
            PrimitiveKind.Cylinder => Cylinder(round),
            PrimitiveKind.Capsule => Capsule(shape.Proportion, round, low ? 2 : 4),
            PrimitiveKind.Torus => Torus(shape.Proportion, low ? 16 : TorusSegments, low ? 5 : TorusSides),
            PrimitiveKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape.Kind, "unknown primitive"),
        };
    }

    /// <summary>A unit cube centred on the origin, flat-shaded: four vertices per face.</summary>
    public static MeshData Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            var first = b.Count;
            b.Add(c + ((-u - v) * 0.5f), n);
            b.Add(c + ((u - v) * 0.5f), n);
            b.Add(c + ((u + v) * 0.5f), n);
            b.Add(c + ((-u + v) * 0.5f), n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }

        return b.ToMesh("box");
    }

    /// <summary>A sphere of diameter 1, smooth-shaded.</summary>
    public static MeshData Sphere(int segments, int rings)
    {
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n);
            }
        }

        b.Grid(rings, segments, 0);
        return b.ToMesh("sphere");
    }

    /// <summary>A cylinder of diameter 1 and height 1 centred on the origin: smooth sides, flat caps.</summary>
    public static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        for (var y = 0; y <= 1; y++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var n = Around(s, segments);
                b.Add((n * 0.5f) + new Vector3(0, 0.5f - y, 0), n);
            }
        }

        b.Grid(1, segments, 0);
        Cap(b, segments, 0.5f, 0.5f, Vector3.UnitY);
        Cap(b, segments, 0.5f, -0.5f, -Vector3.UnitY);
        return b.ToMesh("cylinder");
    }

    /// <summary>A capsule of diameter 1 and the given total height (at least 1), centred on the origin.</summary>
    public static MeshData Capsule(float height, int segments, int capRings)
    {
        height = MathF.Max(height, 1f);
        var half = (height - 1f) * 0.5f;
        var b = new Builder();
        var rows = (capRings * 2) + 1;
        for (var r = 0; r <= rows; r++)
        {
            // rows 0..capRings walk the top cap, the rest the bottom cap; the band between them is the straight side
            var top = r <= capRings;
            var phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1 + ((float)(r - capRings - 1) / capRings));
            var lift = top ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add((n * 0.5f) + new Vector3(0, lift, 0), n);
            }
        }

        b.Grid(rows, segments, 0);
        return b.ToMesh("capsule");
    }

    /// <summary>A torus lying in the XZ plane, ring radius 1, tube radius <paramref name="tube"/>.</summary>
    public static MeshData Torus(float tube, int segments, int sides)
    {
        var b = new Builder();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var centre = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (var k = 0; k <= sides; k++)
            {
                var phi = 2 * MathF.PI * k / sides;
                var n = (centre * MathF.Cos(phi)) + new Vector3(0, MathF.Sin(phi), 0);
                b.Add(centre + (n * tube), n);
            }
        }

        b.Grid(segments, sides, 0);
        return b.ToMesh("torus");
    }

    /// <summary>A 1 × 1 square in the XZ plane facing up.</summary>
    public static MeshData Plane()
    {
        var b = new Builder();
        b.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b.ToMesh("plane");
    }

    private static Vector3 Around(int step, int steps)
    {
        var theta = 2 * MathF.PI * step / steps;
        return new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 normal)
    {
        var centre = b.Count;
        b.Add(new Vector3(0, y, 0), normal);
        for (var s = 0; s < segments; s++)
        {
            b.Add((Around(s, segments) * radius) + new Vector3(0, y, 0), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            var a = centre + 1 + s;
            var c = centre + 1 + ((s + 1) % segments);
            if (normal.Y > 0)
            {
                b.Triangle(centre, c, a);
            }
            else
            {
                b.Triangle(centre, a, c);
            }
        }
    }

    /// <summary>Collects vertices and counter-clockwise triangles (seen from outside).</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<ushort> _indices = [];

        public int Count => _positions.Count;

        public void Add(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(Vector3.Normalize(normal));
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>Quad a-b-c-d counter-clockwise seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Triangulates a (rows+1) × (columns+1) vertex grid laid out row after row.</summary>
        public void Grid(int rows, int columns, int first)
        {
            var stride = columns + 1;
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var a = first + (r * stride) + c;
                    var below = a + stride;
                    Quad(a, a + 1, below + 1, below);
                }
            }
        }

        public MeshData ToMesh(string name) => new(name, _positions, _normals, _indices);
    }
}
