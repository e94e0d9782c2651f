using System.Numerics;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// An immutable triangle mesh: positions, one normal per vertex and a 16-bit index list.
/// The instance is its identity: a renderer uploads each one once and reuses it until it is dropped.
/// </summary>
public sealed class MeshData
{
    /// <summary>The most vertices a mesh may have, so 16-bit indices reach all of them.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly ushort[] _indices;

    public MeshData(string name, IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<ushort> indices)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Count == 0 || positions.Count > MaxVertices)
        {
            throw new ArgumentException($"a mesh has 1 to {MaxVertices} vertices, not {positions.Count}", nameof(positions));
        }

        if (normals.Count != positions.Count)
        {
            throw new ArgumentException("every vertex needs exactly one normal", nameof(normals));
        }

        if (indices.Count == 0 || indices.Count % 3 != 0)
        {
            throw new ArgumentException("the index list holds whole triangles", nameof(indices));
        }

        foreach (var index in indices)
        {
            if (index >= positions.Count)
            {
                throw new ArgumentException($"index {index} points past the last vertex", nameof(indices));
            }
        }

        Name = name;
        _positions = [.. positions];
        _normals = [.. normals];
        _indices = [.. indices];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<ushort> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
