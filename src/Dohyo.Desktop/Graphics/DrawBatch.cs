namespace Dohyo.Desktop.Graphics;

/// <summary>Draw items that share a mesh and a look, so one instanced call can draw them all.</summary>
internal sealed class DrawBatch(MeshKey mesh, SurfaceLook look)
{
    public MeshKey Mesh { get; } = mesh;

    public SurfaceLook Look { get; } = look;

    public List<System.Numerics.Matrix4x4> Worlds { get; } = [];

    /// <summary>Draw order key of this frame: the smallest <see cref="DrawBatcher.OrderKey"/> of its items.</summary>
    public float Order { get; set; } = float.MaxValue;
}
