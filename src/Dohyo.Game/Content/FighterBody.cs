/*
 * Assembles a wrestler from primitive shapes hung on a tree of named joints: Model holds Body,
 * which carries the torso and legs, and the torso carries the head and arms. Build picks a look,
 * then works from the pelvis outwards, because each joint needs its parent to exist and is placed
 * relative to it. Joints only carry position, and the visible shapes are leaves beneath them, so
 * turning a joint swings everything below it.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content;

/// <summary>
/// A plain low-polygon wrestler on the joints of <see cref="FighterRig"/>, about 1.8 units tall,
/// in the skin and belt colours of its character. The clips pose it; a fuller model can take its
/// place as long as it keeps the joint names.
/// </summary>
public static class FighterBody
{
    private static readonly Material Hair = Material.Hex("#1c1714", 0.35f, 30f);

    /// <summary>
    /// Indexed by character, so the order matters. Girth multiplies widths and depths but no
    /// heights: at 1.18 the belly is 0.78 * 1.18 = 0.92 wide and still 0.68 tall.
    /// </summary>
    private static readonly (Material Skin, Material Belt, float Girth)[] Looks =
    [
        (Material.Hex("#e8b592", 0.28f, 22f), Material.Hex("#a3161f", 0.38f, 28f), 1.0f),
        (Material.Hex("#dba27a", 0.28f, 22f), Material.Hex("#1f3f94", 0.38f, 28f), 1.05f),
        (Material.Hex("#c98d66", 0.28f, 22f), Material.Hex("#c8901e", 0.45f, 30f), 1.12f),
        (Material.Hex("#ad7450", 0.3f, 24f), Material.Hex("#1b1a1f", 0.55f, 40f), 0.92f),
        (Material.Hex("#e0ab86", 0.28f, 22f), Material.Hex("#2e7d46", 0.42f, 30f), 1.18f),
    ];

    /// <summary>Builds the figure as the first child of <paramref name="fighter"/>; an index outside 0 to 4 takes the first look.</summary>
    public static SceneObject Build(SceneObject fighter, int characterIndex)
    {
        // The cast to uint checks both ends at once: -1 becomes 4294967295, which is not below 5,
        // so it falls back to look 0 just as 5 does.
        var (skin, belt, girth) = Looks[(uint)characterIndex < (uint)Looks.Length ? characterIndex : 0];
        var model = Joint(fighter, "Model", Vector3.Zero);
        // Hips and torso hang from this joint, so its height decides where the feet end up.
        var body = Joint(model, "Body", new Vector3(0f, FighterRig.PelvisHeight, 0f));
        // The scale flattens the ring front to back, following a belly that is shallower than it
        // is wide.
        Part(body, "Belt", PrimitiveKind.Torus, new Vector3(0.34f * girth, 0.15f, 0f), new Vector3(0f, 0.02f, 0f), belt, scale: new Vector3(1f, 1f, 0.9f));
        Part(body, "BeltFront", PrimitiveKind.Box, new Vector3(0.22f, 0.26f, 0.05f), new Vector3(0f, -0.1f, 0.3f * girth), belt);

        var torso = Joint(body, "Torso", new Vector3(0f, 0.08f, 0f));
        Part(torso, "Belly", PrimitiveKind.Sphere, new Vector3(0.78f * girth, 0.68f, 0.66f * girth), new Vector3(0f, 0.2f, 0.05f), skin);
        Part(torso, "Chest", PrimitiveKind.Sphere, new Vector3(0.68f * girth, 0.5f, 0.5f * girth), new Vector3(0f, 0.5f, 0f), skin);

        var head = Joint(torso, "Head", new Vector3(0f, 0.76f, 0.02f));
        Part(head, "Face", PrimitiveKind.Sphere, new Vector3(0.28f, 0.32f, 0.3f), new Vector3(0f, 0.15f, 0.01f), skin);
        Part(head, "Hair", PrimitiveKind.Sphere, new Vector3(0.29f, 0.16f, 0.28f), new Vector3(0f, 0.25f, -0.04f), Hair, new Vector3(-20f, 0f, 0f));
        Part(head, "Topknot", PrimitiveKind.Capsule, new Vector3(0.08f, 0.24f, 0.08f), new Vector3(0f, 0.33f, 0f), Hair, new Vector3(80f, 0f, 0f));

        // Side is the sign of x, so one pass builds each half; with girth 1.18 the arms sit at x =
        // -0.42 and 0.42.
        foreach (var side in new[] { -1f, 1f })
        {
            // The suffix completes joint names such as ArmL and ForearmR, which must stay as they
            // are for the clips to find them.
            var tag = side < 0 ? "L" : "R";
            var arm = Joint(torso, "Arm" + tag, new Vector3(0.36f * girth * side, 0.6f, 0f));
            Part(arm, "UpperArm", PrimitiveKind.Capsule, new Vector3(0.2f, 0.4f, 0.2f), new Vector3(0f, -0.18f, 0f), skin);
            var forearm = Joint(arm, "Forearm" + tag, new Vector3(0f, -0.36f, 0f));
            Part(forearm, "Forearm", PrimitiveKind.Capsule, new Vector3(0.18f, 0.34f, 0.18f), new Vector3(0f, -0.16f, 0f), skin);
            Part(forearm, "Hand", PrimitiveKind.Sphere, new Vector3(0.17f), new Vector3(0f, -0.35f, 0f), skin);

            var leg = Joint(body, "Leg" + tag, new Vector3(0.17f * girth * side, 0f, 0f));
            Part(leg, "Thigh", PrimitiveKind.Capsule, new Vector3(0.3f * girth, 0.4f, 0.3f * girth), new Vector3(0f, -0.16f, 0f), skin);
            Part(leg, "Shin", PrimitiveKind.Capsule, new Vector3(0.24f, 0.36f, 0.24f), new Vector3(0f, -0.42f, 0f), skin);
            // The sole lies 0.585 + 0.035 = 0.62 below the hip joint; change leg lengths together
            // with FighterRig.PelvisHeight or the feet leave their level.
            Part(leg, "Foot", PrimitiveKind.Box, new Vector3(0.16f, 0.07f, 0.26f), new Vector3(0f, -0.585f, 0.05f), skin);
        }

        model.AddComponent<ContactShadow>().Radius = 0.55f * girth;
        return model;
    }

    private static SceneObject Joint(SceneObject parent, string name, Vector3 position)
    {
        var joint = new SceneObject(parent.Context, name, parent);
        joint.Transform.LocalPosition = position;
        return joint;
    }

    /// <summary>
    /// Rotation is in degrees. Scale goes on the shape itself, never on a joint, where it would
    /// stretch the limbs below.
    /// </summary>
    private static void Part(SceneObject parent, string name, PrimitiveKind kind, Vector3 size, Vector3 position, Material material, Vector3? euler = null, Vector3? scale = null)
    {
        var part = new SceneObject(parent.Context, name, parent);
        part.Transform.LocalPosition = position;
        if (euler is { } degrees)
        {
            part.Transform.LocalRotation = MathUtil.Euler(degrees);
        }

        if (scale is { } s)
        {
            part.Transform.LocalScale = s;
        }

        part.AddComponent<MeshRenderer>().Set(kind, size, material);
    }
}
