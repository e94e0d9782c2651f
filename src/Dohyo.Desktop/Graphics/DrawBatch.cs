namespace Dohyo.Desktop.Graphics;

/// <summary>Draw items that share a mesh and a look, so one instanced call can draw them all.</summary>
internal sealed class DrawBatch(MeshKey mesh, SurfaceLook look)
{
    public MeshKey Mesh { get; } = mesh;

    public SurfaceLook Look { get; } = look;

    public List<System.Numerics.Matrix4x4> Worlds { get; } = [];
}
