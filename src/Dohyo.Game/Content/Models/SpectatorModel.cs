/*
 * Assembles a kneeling spectator from primitive shapes hung on four joints: a body on the root,
 * with head and arms below it. Build stores the shared Layout on the root's FigureRig, then
 * creates the joints through Joint, which looks up the parent by path. Body must therefore exist
 * before the head and arms.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using static Dohyo.Game.Content.Models.ModelParts;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>A spectator kneeling on a cushion, in a robe, with the joints of <see cref="SpectatorRig"/>; coarse, since the crowd counts hundreds.</summary>
public static class SpectatorModel
{
    /// <summary>
    /// Each position is relative to the parent joint, so the head's 0.56 sits on the body's 0.1 and
    /// ends up 0.66 above the root. The second list, empty here, holds floor contact points.
    /// </summary>
    public static RigLayout Layout { get; } = new(
        [
            new(SpectatorRig.Body, new Vector3(0, 0.1f, 0)),
            new(SpectatorRig.Head, new Vector3(0, 0.56f, 0.02f)),
            new(SpectatorRig.ArmL, new Vector3(-0.22f, 0.46f, 0.02f)),
            new(SpectatorRig.ArmR, new Vector3(0.22f, 0.46f, 0.02f)),
        ],
        []);

    public static SceneObject Build(GameContext context, SceneObject? parent, string name, Material robe, Material skin)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = Group(context, name, parent, Vector3.Zero);
        root.AddComponent<FigureRig>().Layout = Layout;
        Part(root, "Cushion", PrimitiveKind.Box, new Vector3(0.56f, 0.08f, 0.56f), new Vector3(0, 0.04f, 0), P.Cushion);
        var body = Joint(root, SpectatorRig.Body);
        Part(body, "Robe", PrimitiveKind.Sphere, new Vector3(0.56f, 0.66f, 0.5f), new Vector3(0, 0.22f, 0.02f), robe);
        var head = Joint(root, SpectatorRig.Head);
        Part(head, "Face", PrimitiveKind.Sphere, new Vector3(0.24f, 0.27f, 0.25f), new Vector3(0, 0.13f, 0), skin);
        Part(head, "Hair", PrimitiveKind.Sphere, new Vector3(0.25f, 0.13f, 0.24f), new Vector3(0, 0.23f, -0.04f), P.Hair, new Vector3(-20, 0, 0));
        foreach (var arm in new[] { SpectatorRig.ArmL, SpectatorRig.ArmR })
        {
            var joint = Joint(root, arm);
            Part(joint, "Sleeve", PrimitiveKind.Sphere, new Vector3(0.14f, 0.5f, 0.14f), new Vector3(0, -0.19f, 0), robe);
        }

        // Runs once the figure is complete, so that the parts of every joint are already below
        // root.
        Coarsen(root);
        return root;
    }

    private static SceneObject Joint(SceneObject root, string path)
    {
        // A path without a parent hangs on root; otherwise the parent must already be built, as
        // the result of Find is used unchecked.
        var parent = Rig.ParentOf(path) is { } p ? root.Transform.Find(p)!.SceneObject : root;
        return Group(root.Context, path[(path.LastIndexOf('/') + 1)..], parent, Layout.RestPosition(path));
    }
}
