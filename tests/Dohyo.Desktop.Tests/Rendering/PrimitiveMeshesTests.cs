/*
 * Checks the geometry of the generated primitive meshes: winding, normals, volume, triangle
 * budget, bounds and sharing. Resolve splits a kind and a requested size into a shape, which
 * identifies a mesh, and a scale to apply to it; Build turns the shape into vertices and indices.
 * Most tests go through both steps and measure the resulting arrays, while the sizing and sharing
 * tests stop at Resolve. Measurements on a built mesh are therefore taken before its scale is
 * applied.
 */
using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    public static TheoryData<PrimitiveKind, MeshDetail> AllShapes()
    {
        var data = new TheoryData<PrimitiveKind, MeshDetail>();
        // Reading the enum means a newly added kind is tested at both detail levels without a
        // change here.
        foreach (var kind in Enum.GetValues<PrimitiveKind>())
        {
            data.Add(kind, MeshDetail.Normal);
            data.Add(kind, MeshDetail.Low);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_primitive_has_unit_normals_and_triangles_facing_outward(PrimitiveKind kind, MeshDetail detail)
    {
        var (shape, _) = PrimitiveMeshes.Resolve(kind, new Vector3(1f, 2f, 1f), detail);
        var mesh = PrimitiveMeshes.Build(shape);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;

        foreach (var n in normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        var facingOut = 0;
        var degenerate = 0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, and its length is twice the triangle's area. Swapping two indices
            // would flip it.
            var face = Vector3.Cross(b - a, c - a);
            // A squared length below 1e-12 means an area under 5e-7, too small for its direction
            // to be relied on.
            if (face.LengthSquared() < 1e-12f)
            {
                // the poles of a sphere grid collapse into slivers of zero area; they draw nothing
                degenerate++;
                continue;
            }

            var vertexNormal = normals[indices[i]] + normals[indices[i + 1]] + normals[indices[i + 2]];
            // The summed vertex normals stand for the outward direction. A positive dot product
            // means that winding and normals agree on which side is out.
            if (Vector3.Dot(face, vertexNormal) > 0)
            {
                facingOut++;
            }
        }

        // A single inward triangle makes the counts differ. The next check limits slivers to a
        // quarter of the mesh, so that skipping them can't hide a largely collapsed shape.
        Assert.Equal(mesh.TriangleCount - degenerate, facingOut);
        Assert.True(degenerate * 4 <= mesh.TriangleCount, $"{degenerate} of {mesh.TriangleCount} triangles are degenerate");
    }

    /// <summary>
    /// Volumes for diameter 1 and height 1: the sphere is 4/3 * pi * 0.5^3 = pi/6, about 0.524, and
    /// the cylinder pi * 0.5^2 = pi/4, about 0.785. The capsule adds the two, about 1.309.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Box, 1.0)]
    [InlineData(PrimitiveKind.Sphere, Math.PI / 6)]
    [InlineData(PrimitiveKind.Cylinder, Math.PI / 4)]
    [InlineData(PrimitiveKind.Capsule, (Math.PI / 4 * 1.0) + (Math.PI / 6))]
    public void Closed_unit_shapes_enclose_the_volume_they_should(PrimitiveKind kind, double expected)
    {
        // a capsule of diameter 1 and total height 2 is a unit cylinder plus a unit sphere
        var (shape, _) = PrimitiveMeshes.Resolve(kind, new Vector3(1f, kind == PrimitiveKind.Capsule ? 2f : 1f, 1f));
        var volume = SignedVolume(PrimitiveMeshes.Build(shape));

        // low-polygon shapes are inscribed in the true ones: a little smaller, never inside out
        Assert.InRange(volume, expected * 0.85, expected * 1.0001);
    }

    [Fact]
    public void Low_detail_costs_well_under_half_the_triangles()
    {
        foreach (var kind in new[] { PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Torus })
        {
            var normal = PrimitiveMeshes.Build(PrimitiveMeshes.Resolve(kind, Vector3.One).Shape);
            var low = PrimitiveMeshes.Build(PrimitiveMeshes.Resolve(kind, Vector3.One, MeshDetail.Low).Shape);
            // Doubling the low count keeps the comparison in whole numbers: 100 triangles would
            // need more than 200 at normal detail.
            Assert.True(low.TriangleCount * 2 < normal.TriangleCount, $"{kind}: {low.TriangleCount} vs {normal.TriangleCount}");
        }
    }

    [Fact]
    public void Box_and_plane_are_flat_shaded_quads()
    {
        var box = PrimitiveMeshes.Box();
        // Six faces with four corners each give 24 vertices. The 8 corners can't be shared,
        // because each face needs its own normal for flat shading.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Vector3(-0.5f), box.BoundsMin);
        Assert.Equal(new Vector3(0.5f), box.BoundsMax);

        var plane = PrimitiveMeshes.Plane();
        Assert.Equal(4, plane.VertexCount);
        Assert.Equal(2, plane.TriangleCount);
        Assert.All(plane.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>
    /// A box or sphere takes its size directly as scale. A capsule scales uniformly by its width,
    /// 0.4 here, since stretching it to height 1.2 would distort the round caps; a torus scales
    /// uniformly by its first size.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Box, 2f, 3f, 4f, 2f, 3f, 4f)]
    [InlineData(PrimitiveKind.Sphere, 0.5f, 0.6f, 0.4f, 0.5f, 0.6f, 0.4f)]
    [InlineData(PrimitiveKind.Capsule, 0.4f, 1.2f, 0.4f, 0.4f, 0.4f, 0.4f)]
    [InlineData(PrimitiveKind.Torus, 2f, 0.2f, 0f, 2f, 2f, 2f)]
    public void Sizes_become_a_unit_shape_and_a_scale(PrimitiveKind kind, float x, float y, float z, float sx, float sy, float sz)
    {
        var (_, scale) = PrimitiveMeshes.Resolve(kind, new Vector3(x, y, z));
        Assert.Equal(new Vector3(sx, sy, sz), scale);
    }

    [Fact]
    public void Capsules_of_nearly_equal_proportion_share_one_mesh_and_distinct_ones_do_not()
    {
        // Height over width is about 2.3889 for the first and 2.3885 for the second, close enough
        // to share a shape, while the third is about 4.17.
        var a = PrimitiveMeshes.Resolve(PrimitiveKind.Capsule, new Vector3(0.36f, 0.86f, 0.36f)).Shape;
        var b = PrimitiveMeshes.Resolve(PrimitiveKind.Capsule, new Vector3(0.3601f, 0.8601f, 0.3601f)).Shape;
        var c = PrimitiveMeshes.Resolve(PrimitiveKind.Capsule, new Vector3(0.36f, 1.5f, 0.36f)).Shape;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        // boxes of any size are one mesh
        Assert.Equal(
            PrimitiveMeshes.Resolve(PrimitiveKind.Box, new Vector3(1, 2, 3)).Shape,
            PrimitiveMeshes.Resolve(PrimitiveKind.Box, new Vector3(9, 0.1f, 4)).Shape);
    }

    [Fact]
    public void A_capsule_is_as_tall_as_asked_and_a_torus_lies_flat()
    {
        // Width 1 makes the scale 1, so the unscaled bounds can be read as final sizes: height 3,
        // centred on the origin, reaches 1.5 each way.
        var capsule = PrimitiveMeshes.Build(PrimitiveMeshes.Resolve(PrimitiveKind.Capsule, new Vector3(1f, 3f, 1f)).Shape);
        Assert.Equal(1.5f, capsule.BoundsMax.Y, 3);
        Assert.Equal(-1.5f, capsule.BoundsMin.Y, 3);
        Assert.Equal(0.5f, capsule.BoundsMax.X, 3);

        var torus = PrimitiveMeshes.Build(PrimitiveMeshes.Resolve(PrimitiveKind.Torus, new Vector3(1f, 0.2f, 0f)).Shape);
        // The first size is the radius of the ring's centre line and the second the tube's
        // thickness: 1 + 0.2 / 2 = 1.1 outward, and 0.1 upward.
        Assert.Equal(1.1f, torus.BoundsMax.X, 3);
        Assert.Equal(0.1f, torus.BoundsMax.Y, 3);
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle, a . (b x c)
    /// / 6. Parts outside the shape cancel only if the surface is closed, and a mesh wound inside
    /// out gives a negative total.
    /// </summary>
    private static double SignedVolume(MeshData mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        double volume = 0;
        for (var i = 0; i < idx.Length; i += 3)
        {
            volume += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]])) / 6.0;
        }

        return volume;
    }
}
