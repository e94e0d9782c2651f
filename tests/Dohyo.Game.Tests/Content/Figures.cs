using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;

namespace Dohyo.Game.Tests.Content;

/// <summary>A headless game to build models in, and measures of a figure taken from the very vertices the renderer draws.</summary>
internal static class Figures
{
    public static GameInstance Game() => GameInstance.StartHeadless(new GameSettings { Scenes = [new SceneDefinition("Content", _ => { })] });

    /// <summary>Every vertex of every part below <paramref name="root"/> (or only the parts whose name passes the test), in world space.</summary>
    public static IEnumerable<Vector3> Vertices(SceneObject root, Func<string, bool>? which = null)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (which is not null && !which(renderer.SceneObject.Name))
            {
                continue;
            }

            var (shape, scale) = PrimitiveMeshes.Resolve(renderer.Primitive, renderer.Size, renderer.Detail);
            var world = Matrix4x4.CreateScale(scale) * renderer.Transform.LocalToWorld;
            foreach (var p in PrimitiveMeshes.Build(shape).Positions.ToArray())
            {
                yield return Vector3.Transform(p, world);
            }
        }
    }

    /// <summary>The path of every object below the root, as Transform.Find takes it.</summary>
    public static IEnumerable<string> Paths(Transform root, string prefix = "")
    {
        foreach (var child in root.Children)
        {
            var path = prefix.Length == 0 ? child.SceneObject.Name : $"{prefix}/{child.SceneObject.Name}";
            yield return path;
            foreach (var below in Paths(child, path))
            {
                yield return below;
            }
        }
    }
}
