/*
 * Builds a wrestler as a tree of joints carrying primitive shapes, all sized from one
 * WrestlerBuild. Build first puts the Layout on the root's FigureRig, because Joint reads each
 * rest position back from there, and then creates joints parent first, because Joint finds the
 * parent by path under the root. Layout also lists the points of the body that can meet the floor,
 * worked out from the same measures as the shapes. A change to a measure thus moves joints, shapes
 * and contact points together, while a new joint needs an entry in Layout as well as a call in
 * Build.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Characters;
using static Dohyo.Game.Content.Models.ModelParts;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// A wrestler as an articulated low-polygon figure of primitives: the joints of <see cref="Rig"/> with the
/// body parts hanging from them, sized by the character's <see cref="WrestlerBuild"/>. The figure stands on
/// its root's origin facing +Z, at rest (arms and legs straight down) until a pose or clip moves it.
/// </summary>
public static class WrestlerModel
{
    /// <summary>Builds the figure of a character; its root is named <paramref name="name"/> (the character's name when null).</summary>
    public static SceneObject Build(GameContext context, Character character, string? name = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(character);
        // Worked out once and used for both the layout and the shapes, so limbs end where the next
        // joint begins.
        var b = WrestlerBuild.Of(character);
        var look = character.Look;
        var skin = look.Skin;
        var belt = look.Belt;
        var s = b.Scale;
        var g = b.Girth;

        var root = Group(context, name ?? character.Name, parent, Vector3.Zero);
        // Must come before the first Joint call, which takes its rest position from this
        // component.
        root.AddComponent<FigureRig>().Layout = Layout(b);
        root.AddComponent<ContactShadow>().Radius = 0.9f * g;

        var body = Joint(root, Rig.Body);
        Part(body, "Seat", PrimitiveKind.Sphere, new Vector3(b.HipRadius * 2.05f, 0.46f * s, b.HipRadius * 1.75f), new Vector3(0, -0.05f * s, -0.05f * g), skin);

        var beltGroup = Joint(root, Rig.Belt);
        BuildBelt(beltGroup, b, belt);

        var torso = Joint(root, Rig.Torso);
        Part(torso, "Chest", PrimitiveKind.Sphere, new Vector3(b.ChestWidth, 0.62f * s, b.ChestDepth), new Vector3(0, 0.36f * s, -0.03f * g), skin);
        Part(torso, "Neck", PrimitiveKind.Sphere, new Vector3(0.38f * g, 0.3f * s, 0.36f * g), new Vector3(0, b.NeckRise - (0.03f * s), 0.01f), skin);

        var belly = Joint(root, Rig.Belly);
        Part(belly, "Paunch", PrimitiveKind.Sphere, new Vector3(b.BellyWidth, b.BellyHeight, b.BellyDepth), new Vector3(0, 0.02f * s, 0), skin);
        // Placed 0.004 behind the foremost point of the paunch, whose front lies half its depth
        // from the joint, so the navel stays on the surface for any belly size.
        Part(belly, "Navel", PrimitiveKind.Sphere, new Vector3(0.035f, 0.045f, 0.02f), new Vector3(0, -0.06f * s, (b.BellyDepth * 0.5f) - 0.004f), ArenaPalette.Crease);

        var head = Joint(root, Rig.Head);
        HeadModel.Build(head, HeadModel.Features.Of(look, b.HeadScale));

        // Side is -1 for left and 1 for right, matching the sign of x in Layout. The offsets use
        // -side, which shifts shoulder and thumb inward, towards the body.
        foreach (var (arm, forearm, hand, side) in new[] { (Rig.ArmL, Rig.ForearmL, Rig.HandL, -1f), (Rig.ArmR, Rig.ForearmR, Rig.HandR, 1f) })
        {
            var upper = Joint(root, arm);
            Part(upper, "Shoulder", PrimitiveKind.Sphere, new Vector3(b.ArmGirth * 1.45f, b.ArmGirth * 1.2f, b.ArmGirth * 1.25f), new Vector3(-side * 0.03f, -0.03f * s, 0), skin);
            // Centred halfway down the bone but longer than it by 0.7 of the girth, so it reaches
            // past both shoulder and elbow and the joints stay covered when the arm bends. For a
            // girth of 0.28 the extra is 0.196, or 0.098 at each end.
            Limb(upper, "UpperArm", b.ArmGirth, b.UpperArmLength + (b.ArmGirth * 0.7f), new Vector3(0, -b.UpperArmLength * 0.5f, 0), skin);
            var lower = Joint(root, forearm);
            Limb(lower, "Lower", b.ArmGirth * 0.84f, b.ForearmLength + (b.ArmGirth * 0.5f), new Vector3(0, -b.ForearmLength * 0.5f, 0), skin);
            var palm = Joint(root, hand);
            // Hands follow the head's scale, which grows with the square root of the body's: a
            // fighter with 13% longer bones gets hands only about 6% larger.
            var h = b.HeadScale;
            Part(palm, "Palm", PrimitiveKind.Sphere, new Vector3(0.1f * h, 0.19f * h, 0.15f * h), new Vector3(0, -0.075f * h, 0.01f), skin);
            Part(palm, "Thumb", PrimitiveKind.Sphere, new Vector3(0.06f * h, 0.12f * h, 0.06f * h), new Vector3(-side * 0.02f * h, -0.04f * h, 0.07f * h), skin, new Vector3(-40f, 0, 0));
        }

        foreach (var (leg, shin, foot) in new[] { (Rig.LegL, Rig.ShinL, Rig.FootL), (Rig.LegR, Rig.ShinR, Rig.FootR) })
        {
            var thigh = Joint(root, leg);
            // The sphere is 1.4 thigh lengths tall and centred 0.45 down, so it runs from 0.25
            // above the hip to 1.15 below it and overlaps both the seat and the knee.
            Part(thigh, "Thigh", PrimitiveKind.Sphere, new Vector3(b.ThighGirth, b.ThighLength * 1.4f, b.ThighGirth * 1.04f), new Vector3(0, -b.ThighLength * 0.45f, 0.01f), skin);
            var calf = Joint(root, shin);
            Limb(calf, "Calf", b.CalfGirth, b.ShinLength + (b.CalfGirth * 0.6f), new Vector3(0, -b.ShinLength * 0.48f, -0.01f), skin);
            var sole = Joint(root, foot);
            Part(sole, "Foot", PrimitiveKind.Sphere, new Vector3(0.2f * s, b.AnkleHeight * 1.3f, 0.36f * s), new Vector3(0, -b.AnkleHeight * 0.5f, 0.07f * s), skin);
        }

        // The filter goes by part name, and the prefix covers String0 to String6 of the belt, so
        // renaming a part changes whether it matches.
        Coarsen(root, name => name.StartsWith("String", StringComparison.Ordinal) || name is "Navel" or "Thumb" or "Knot");
        return root;
    }

    /// <summary>The rest positions of the joints for a build, and the points where it can touch the floor.</summary>
    public static RigLayout Layout(WrestlerBuild b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var s = b.Scale;
        var g = b.Girth;
        // Offsets are from the parent joint, not from the root. With scale and leg factor 1 the
        // pelvis stands at 0.88; taking off hip rise 0.07, thigh 0.38 and shin 0.34 leaves the
        // foot joint at 0.09, exactly the ankle height, so the soles rest at zero.
        var rest = new Dictionary<string, Vector3>
        {
            [Rig.Body] = new(0, b.PelvisHeight, 0),
            [Rig.Belt] = new(0, -0.08f * s, 0),
            [Rig.Torso] = new(0, b.WaistRise, 0),
            [Rig.Belly] = new(0, 0.16f * s, 0.1f * g),
            [Rig.Head] = new(0, b.NeckRise, 0.04f * g),
            [Rig.ArmL] = new(-b.ShoulderSpread, b.ShoulderRise, -0.02f),
            [Rig.ForearmL] = new(0, -b.UpperArmLength, 0),
            [Rig.HandL] = new(0, -b.ForearmLength, 0),
            [Rig.ArmR] = new(b.ShoulderSpread, b.ShoulderRise, -0.02f),
            [Rig.ForearmR] = new(0, -b.UpperArmLength, 0),
            [Rig.HandR] = new(0, -b.ForearmLength, 0),
            [Rig.LegL] = new(-b.HipSpread, -b.HipRise, 0),
            [Rig.ShinL] = new(0, -b.ThighLength, 0),
            [Rig.FootL] = new(0, -b.ShinLength, 0),
            [Rig.LegR] = new(b.HipSpread, -b.HipRise, 0),
            [Rig.ShinR] = new(0, -b.ThighLength, 0),
            [Rig.FootR] = new(0, -b.ShinLength, 0),
        };
        // Heel and toe lie one ankle height below the foot joint, which puts them on the floor
        // when the figure stands straight.
        var heel = new Vector3(0, -b.AnkleHeight, -0.08f * s);
        var toe = new Vector3(0, -b.AnkleHeight, 0.22f * s);
        var knee = new Vector3(0, 0, b.CalfGirth * 0.55f);
        var hand = new Vector3(0, -0.15f * b.HeadScale, 0);
        var h = b.HeadScale;
        // Each point is in the space of its joint and so follows the pose. A zero offset on a
        // forearm is the elbow itself. Together they cover standing, kneeling, and lying on the
        // back or the front; the last head point is the crown, at the same 0.43 of head scale that
        // Stature uses.
        List<(string, Vector3)> contacts =
        [
            (Rig.FootL, heel), (Rig.FootL, toe), (Rig.FootR, heel), (Rig.FootR, toe),
            (Rig.ShinL, knee), (Rig.ShinR, knee), (Rig.HandL, hand), (Rig.HandR, hand),
            (Rig.ForearmL, Vector3.Zero), (Rig.ForearmR, Vector3.Zero),
            (Rig.Body, new Vector3(0, -0.1f * s, -b.HipRadius * 1.05f)),
            (Rig.Torso, new Vector3(0, 0.32f * s, -b.ChestDepth * 0.5f)),
            (Rig.Belly, new Vector3(0, 0.02f * s, b.BellyDepth * 0.5f)),
            (Rig.Head, new Vector3(0, 0.21f * h, -0.2f * h)),
            (Rig.Head, new Vector3(0, 0.21f * h, 0.22f * h)),
            (Rig.Head, new Vector3(0, 0.43f * h, 0)),
        ];
        // Walks Rig.Joints so that the layout keeps that order; a joint there without an entry in
        // rest throws KeyNotFoundException.
        return new RigLayout(Rig.Joints.Select(j => new KeyValuePair<string, Vector3>(j, rest[j])), contacts);
    }

    /// <summary>The mawashi: a thick rolled band, the front flap and the knot at the back, and the fringe of stiff strings hanging in front.</summary>
    private static void BuildBelt(SceneObject belt, WrestlerBuild b, Material material)
    {
        var s = b.Scale;
        var r = b.HipRadius;
        var dark = ArenaPalette.Shade(material, 0.2f);
        // The torus takes one radius, so the scale flattens it to 0.9 front to back. The wrap's
        // 1.82 depth and the strings' 0.9 follow the same oval and have to change with it.
        Part(belt, "Band", PrimitiveKind.Torus, new Vector3(r, 0.2f * s, 0), Vector3.Zero, material, scale: new Vector3(1f, 1f, 0.9f));
        Part(belt, "Wrap", PrimitiveKind.Cylinder, new Vector3(r * 2.02f, 0.17f * s, r * 1.82f), new Vector3(0, -0.005f, 0), material);
        Part(belt, "Flap", PrimitiveKind.Box, new Vector3(0.24f * b.Girth, 0.28f * s, 0.07f), new Vector3(0, -0.15f * s, r * 0.83f), material, new Vector3(-12f, 0, 0));
        Part(belt, "Knot", PrimitiveKind.Box, new Vector3(0.2f, 0.2f * s, 0.1f), new Vector3(0, 0.02f * s, -r * 0.92f), dark);
        Part(belt, "Tail", PrimitiveKind.Box, new Vector3(0.15f, 0.3f * s, 0.06f), new Vector3(0, -0.16f * s, -r * 0.8f), material, new Vector3(14f, 0, 0));
        const int Strings = 7;
        for (var i = 0; i < Strings; i++)
        {
            // Runs from -1 through 0 to 1 over the seven strings: i = 0 gives (0 - 3) / 3 = -1,
            // and i = 3 gives 0.
            var across = (i - ((Strings - 1) * 0.5f)) / ((Strings - 1) * 0.5f);
            var x = across * 0.17f * b.Girth;
            // The outer strings sit 0.05 further back than the middle one, following the curve of
            // the belt. For a radius of 0.43 that is 0.422 in the middle and 0.372 at the ends.
            var z = (r * 0.9f) + 0.035f - (MathF.Abs(across) * 0.05f);
            Limb(belt, $"String{i}", 0.032f, 0.34f * s, new Vector3(x, -0.2f * s, z), dark, new Vector3(-6f, across * 14f, across * 6f));
        }
    }

    /// <summary>Adds a joint of the rig at its rest position, below its parent joint (already built).</summary>
    internal static SceneObject Joint(SceneObject root, string path)
    {
        // A parent path that has not been built yet makes Find's result unusable here, which is
        // why callers go from the body outwards.
        var parent = Rig.ParentOf(path) is { } p ? root.Transform.Find(p)!.SceneObject : root;
        var rest = root.GetComponent<FigureRig>()!.Layout.RestPosition(path);
        // Only the last path segment becomes the name, so nested names add up to the full path
        // again. Without a slash LastIndexOf gives -1, and the slice from 0 keeps the whole name.
        return Group(root.Context, path[(path.LastIndexOf('/') + 1)..], parent, rest);
    }
}
