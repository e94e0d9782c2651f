namespace Dohyo.Engine.Rendering;

/// <summary>How finely round primitives are divided. Distant, repeated figures (a crowd) use <see cref="Low"/>.</summary>
public enum MeshDetail
{
    Normal,

    /// <summary>About a third of the triangles: still round at a distance, far cheaper on a software renderer.</summary>
    Low,
}
