using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Models;

/// <summary>Small helpers that keep a model of primitives readable: one line per part.</summary>
public static class ModelParts
{
    /// <summary>An empty object (a joint or a group), placed and turned about the vertical axis.</summary>
    public static SceneObject Group(GameContext context, string name, SceneObject? parent, Vector3 position, float yawDegrees = 0f)
    {
        var group = new SceneObject(context, name, parent);
        group.Transform.LocalPosition = position;
        group.Transform.LocalRotation = MathUtil.Euler(0, yawDegrees, 0);
        return group;
    }

    /// <summary>A primitive of a size and material, placed and turned (Euler degrees) in its parent.</summary>
    public static SceneObject Part(
        SceneObject parent,
        string name,
        PrimitiveKind kind,
        Vector3 size,
        Vector3 position,
        Material material,
        Vector3? eulerDegrees = null,
        Vector3? scale = null)
    {
        var part = new SceneObject(parent.Context, name, parent);
        part.Transform.LocalPosition = position;
        if (eulerDegrees is { } euler)
        {
            part.Transform.LocalRotation = MathUtil.Euler(euler);
        }

        if (scale is { } s)
        {
            part.Transform.LocalScale = s;
        }

        part.AddComponent<MeshRenderer>().Set(kind, size, material);
        return part;
    }

    /// <summary>Draws every round part below <paramref name="root"/> coarser: for figures repeated by the hundred.</summary>
    public static void Coarsen(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Detail = MeshDetail.Low;
        }
    }
}
