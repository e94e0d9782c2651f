using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>One mesh to draw this frame, with its world matrix in System.Numerics convention.</summary>
internal readonly record struct DrawItem(MeshKey Mesh, Matrix4x4 World, SurfaceLook Look);
