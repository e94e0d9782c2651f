using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform: a primitive of a given size, or a custom <see cref="MeshData"/>
/// (which wins when set), with a <see cref="Rendering.Material"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;

    /// <summary>The primitive's size in scene units (see <see cref="PrimitiveKind"/> for what each axis means).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>A custom mesh in the object's local units; when set, <see cref="Primitive"/> and <see cref="Size"/> are ignored.</summary>
    public MeshData? Mesh { get; set; }

    public Material Material { get; set; } = Material.Default;

    /// <summary>How finely a round primitive is divided; ignored for custom meshes.</summary>
    public MeshDetail Detail { get; set; }

    /// <summary>Sets a primitive shape and material in one go, for layouts.</summary>
    public MeshRenderer Set(PrimitiveKind primitive, Vector3 size, Material material)
    {
        Primitive = primitive;
        Size = size;
        Material = material;
        Mesh = null;
        return this;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
