/*
 * Checks that building a mesh rejects inconsistent arrays by parameter name, and that a built mesh
 * is independent of the caller's arrays.
 */
using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Rendering;

public class MeshDataTests
{
    private static readonly Vector3[] _triangle = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
    private static readonly Vector3[] _ups = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];

    /// <summary>
    /// The first row is also wrong in its indices, yet expects "positions", so positions must be
    /// checked first. Two indices make no whole triangle, and index 3 is past the last of three
    /// vertices.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[], ushort[], string> Broken() => new()
    {
        { [], [], [0, 0, 0], "positions" },
        { _triangle, [Vector3.UnitY], [0, 1, 2], "normals" },
        { _triangle, _ups, [0, 1], "indices" },
        { _triangle, _ups, [0, 1, 3], "indices" },
        { _triangle, _ups, [], "indices" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_mesh_is_refused_naming_what_is_wrong(Vector3[] positions, Vector3[] normals, ushort[] indices, string parameter)
    {
        var error = Assert.Throws<ArgumentException>(() => new MeshData("broken", positions, normals, indices));
        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void A_mesh_keeps_its_own_copy_of_the_data()
    {
        // Cloned because the test overwrites a vertex, and the static array is shared with the
        // other cases.
        var positions = (Vector3[])_triangle.Clone();
        var mesh = new MeshData("tri", positions, _ups, new ushort[] { 0, 1, 2 });
        positions[1] = new Vector3(9, 9, 9);

        Assert.Equal(Vector3.UnitX, mesh.Positions[1]);
        Assert.Equal(new Vector3(1, 0, 1), mesh.BoundsMax);
        Assert.Equal(1, mesh.TriangleCount);
    }
}
