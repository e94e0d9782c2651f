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

    /// <summary>
    /// A rounded limb (or any capsule) of a diameter and length, upright in its parent before the turn. Every limb
    /// shares one capsule mesh, stretched to its length, so the parts of many figures batch together.
    /// </summary>
    public static SceneObject Limb(SceneObject parent, string name, float diameter, float length, Vector3 position, Material material, Vector3? eulerDegrees = null)
    {
        var part = Part(parent, name, PrimitiveKind.Capsule, new Vector3(diameter, diameter * LimbProportion, diameter), position, material, eulerDegrees);
        part.Transform.LocalScale = new Vector3(1f, MathF.Max(length, 1e-3f) / (diameter * LimbProportion), 1f);
        return part;
    }

    /// <summary>Length over diameter of the one capsule mesh that limbs stretch.</summary>
    public const float LimbProportion = 2f;

    /// <summary>
    /// Draws round parts below <paramref name="root"/> coarser (all of them, or those whose name passes the test):
    /// for figures repeated by the hundred, and for small parts (eyes, strings) whose facets no one sees.
    /// </summary>
    public static void Coarsen(SceneObject root, Func<string, bool>? which = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (which is null || which(renderer.SceneObject.Name))
            {
                renderer.Detail = MeshDetail.Low;
            }
        }
    }
}
