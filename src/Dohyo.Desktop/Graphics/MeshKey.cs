using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Graphics;

/// <summary>What the GPU cache holds one mesh for: a unit primitive shape, or a custom mesh by reference.</summary>
internal readonly record struct MeshKey(PrimitiveShape Shape, MeshData? Custom)
{
    public static MeshKey Of(PrimitiveShape shape) => new(shape, null);

    public static MeshKey Of(MeshData custom) => new(default, custom);

    public bool Equals(MeshKey other) => ReferenceEquals(Custom, other.Custom) && (Custom is not null || Shape == other.Shape);

    public override int GetHashCode() => Custom is null ? Shape.GetHashCode() : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Custom);
}
