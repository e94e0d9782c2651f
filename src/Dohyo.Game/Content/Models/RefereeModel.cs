/*
 * Assembles the referee from primitives hung on the joints named in Rig. Create turns the measures
 * in Build into a layout, stores it on the root's FigureRig, then dresses the joints from the
 * pelvis outwards, with HeadModel making the face. The fan goes on last, because it hangs from a
 * hand joint that must already exist. A final pass lowers the mesh detail of the whole figure.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using static Dohyo.Game.Content.Models.ModelParts;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// The referee: a slight man in a silk kimono and wide trousers, a tall lacquered hat, and his war fan in the
/// right hand. He has the wrestlers' rig (<see cref="Rig"/>), so the same poses and clips move him; his figure
/// stands on its root's origin facing +Z.
/// </summary>
public static class RefereeModel
{
    /// <summary>The referee's war fan, below his right hand.</summary>
    public const string Fan = Rig.HandR + "/Fan";

    /// <summary>His measures: shorter and far slighter than any wrestler.</summary>
    public static WrestlerBuild Build { get; } = new()
    {
        Scale = 0.88f,
        Girth = 0.55f,
        AnkleHeight = 0.08f,
        ShinLength = 0.32f,
        ThighLength = 0.36f,
        HipRise = 0.06f,
        HipSpread = 0.13f,
        WaistRise = 0.1f,
        ShoulderRise = 0.44f,
        ShoulderSpread = 0.25f,
        NeckRise = 0.54f,
        UpperArmLength = 0.29f,
        ForearmLength = 0.27f,
        HeadScale = 0.9f,
        ArmGirth = 0.15f,
        ThighGirth = 0.22f,
        CalfGirth = 0.16f,
        BellyWidth = 0.46f,
        BellyDepth = 0.36f,
        BellyHeight = 0.42f,
        ChestWidth = 0.5f,
        ChestDepth = 0.36f,
        HipRadius = 0.24f,
    };

    /// <summary>
    /// Only NeckRise, HeadScale and the belly sizes are read from the build directly here; the
    /// other clothes have literal sizes. Changing a limb length in Build therefore moves joints
    /// without resizing the sleeves or trousers over them.
    /// </summary>
    public static SceneObject Create(GameContext context, string name = "Referee", SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var b = Build;
        var robe = P.RefereeRobe;
        var trousers = P.Shade(robe, 0.3f);
        var root = Group(context, name, parent, Vector3.Zero);
        // The layout comes from the same build as the body, so poses resolved through this
        // component match this figure's proportions.
        root.AddComponent<FigureRig>().Layout = WrestlerModel.Layout(b);
        root.AddComponent<ContactShadow>().Radius = 0.55f;

        var body = WrestlerModel.Joint(root, Rig.Body);
        Part(body, "Hakama", PrimitiveKind.Sphere, new Vector3(0.6f, 0.42f, 0.46f), new Vector3(0, -0.08f, 0), trousers);
        var belt = WrestlerModel.Joint(root, Rig.Belt);
        // The Z scale squeezes the ring to 0.8 of its depth, making an oval that suits a body
        // wider than it is deep.
        Part(belt, "Sash", PrimitiveKind.Torus, new Vector3(0.25f, 0.09f, 0), new Vector3(0, 0.12f, 0), P.RefereeSash, scale: new Vector3(1f, 1f, 0.8f));

        var torso = WrestlerModel.Joint(root, Rig.Torso);
        Part(torso, "Kimono", PrimitiveKind.Sphere, new Vector3(0.54f, 0.78f, 0.4f), new Vector3(0, 0.24f, 0), robe);
        Part(torso, "CollarL", PrimitiveKind.Box, new Vector3(0.05f, 0.3f, 0.03f), new Vector3(-0.05f, 0.38f, 0.18f), P.RefereeUnder, new Vector3(-12f, 0, -22f));
        Part(torso, "CollarR", PrimitiveKind.Box, new Vector3(0.05f, 0.3f, 0.03f), new Vector3(0.05f, 0.38f, 0.18f), P.RefereeUnder, new Vector3(-12f, 0, 22f));
        // Centred at 0.54 - 0.04 = 0.5 and 0.2 long, it spans 0.4 to 0.6 above the waist joint,
        // running into both chest and head so no gap opens when the head tilts.
        Limb(torso, "Neck", 0.13f, 0.2f, new Vector3(0, b.NeckRise - 0.04f, 0.01f), P.Skin);
        var belly = WrestlerModel.Joint(root, Rig.Belly);
        // Set back by 0.06, so with a depth of 0.36 it bulges only 0.12 in front of the belly
        // joint.
        Part(belly, "Front", PrimitiveKind.Sphere, new Vector3(b.BellyWidth, b.BellyHeight, b.BellyDepth), new Vector3(0, 0.02f, -0.06f), robe);

        var head = WrestlerModel.Joint(root, Rig.Head);
        // A null topknot matches no case in HeadModel's switch, so no knot is made to poke through
        // the hat.
        HeadModel.Build(head, new HeadModel.Features(
            P.Skin, P.Hair, b.HeadScale, FaceWidth: 0.96f, BrowTilt: -6f, BrowThickness: 0.03f, MouthCurve: 4f, MouthWidth: 0.08f, Topknot: null, Sideburns: false));
        // At head scale 0.9 the skull's top is at 0.189 + 0.1935, about 0.38, and the untilted hat
        // starts at 0.25, so it sits sunk over the crown. These numbers don't follow HeadScale and
        // must be moved by hand if it changes.
        Part(head, "Hat", PrimitiveKind.Sphere, new Vector3(0.22f, 0.5f, 0.27f), new Vector3(0, 0.5f, -0.03f), P.Lacquer, new Vector3(-14f, 0, 0));
        Part(head, "HatBand", PrimitiveKind.Cylinder, new Vector3(0.36f, 0.06f, 0.38f), new Vector3(0, 0.33f, -0.01f), P.Lacquer, new Vector3(-8f, 0, 0));

        // Offsets have X = 0 in each joint's axes, so the same numbers serve both arms; the joints
        // themselves carry the left and right placing.
        foreach (var (arm, forearm, hand) in new[] { (Rig.ArmL, Rig.ForearmL, Rig.HandL), (Rig.ArmR, Rig.ForearmR, Rig.HandR) })
        {
            var upper = WrestlerModel.Joint(root, arm);
            Part(upper, "Sleeve", PrimitiveKind.Sphere, new Vector3(0.2f, 0.4f, 0.26f), new Vector3(0, -0.14f, 0), robe);
            Part(upper, "Drape", PrimitiveKind.Box, new Vector3(0.07f, 0.34f, 0.3f), new Vector3(0, -0.27f, -0.03f), robe);
            var lower = WrestlerModel.Joint(root, forearm);
            Limb(lower, "Cuff", 0.14f, 0.3f, new Vector3(0, -0.12f, 0), robe);
            var palm = WrestlerModel.Joint(root, hand);
            Part(palm, "Palm", PrimitiveKind.Sphere, new Vector3(0.08f, 0.13f, 0.1f), new Vector3(0, -0.05f, 0.01f), P.Skin);
        }

        foreach (var (leg, shin, foot) in new[] { (Rig.LegL, Rig.ShinL, Rig.FootL), (Rig.LegR, Rig.ShinR, Rig.FootR) })
        {
            var thigh = WrestlerModel.Joint(root, leg);
            // Reaches 0.43 below the hip joint, while the shin's piece starts 0.06 above the knee
            // joint; the overlap keeps the trouser leg closed when the knee bends. Both may be
            // called "Trouser" because their parents differ.
            Limb(thigh, "Trouser", 0.3f, 0.5f, new Vector3(0, -0.18f, 0), trousers);
            var calf = WrestlerModel.Joint(root, shin);
            Limb(calf, "Trouser", 0.33f, 0.4f, new Vector3(0, -0.14f, 0), trousers);
            var sole = WrestlerModel.Joint(root, foot);
            Part(sole, "Tabi", PrimitiveKind.Sphere, new Vector3(0.13f, 0.09f, 0.26f), new Vector3(0, -0.04f, 0.05f), P.RefereeUnder);
        }

        // the war fan: a lacquered oval paddle on a short handle, a gold tassel below
        var fan = Group(context, "Fan", root.Transform.Find(Rig.HandR)!.SceneObject, new Vector3(0, -0.08f, 0.02f));
        // The quarter turn about X lays the handle along Z, from -0.04 to 0.16; the paddle starts
        // at 0.14, so the two overlap.
        Part(fan, "Handle", PrimitiveKind.Cylinder, new Vector3(0.035f, 0.2f, 0.035f), new Vector3(0, 0, 0.06f), P.Lacquer, new Vector3(90f, 0, 0));
        Part(fan, "Paddle", PrimitiveKind.Cylinder, new Vector3(0.3f, 0.025f, 0.34f), new Vector3(0, 0, 0.31f), P.Lacquer, new Vector3(0, 0, 90f));
        // Slightly thicker than the paddle (0.03 against 0.025), so it shows on both sides, and
        // smaller in outline, which leaves a lacquer rim.
        Part(fan, "Face", PrimitiveKind.Cylinder, new Vector3(0.24f, 0.03f, 0.28f), new Vector3(0, 0, 0.31f), P.RefereeSash, new Vector3(0, 0, 90f));
        Part(fan, "Tassel", PrimitiveKind.Sphere, new Vector3(0.05f, 0.14f, 0.05f), new Vector3(0, -0.06f, -0.04f), P.RefereeSash);

        // he stands at the ring's edge, smaller on screen than the wrestlers
        Coarsen(root);
        // Coarsening has to follow the last part, as it only reaches renderers already below the
        // root. Without a name test it also lowers the skull, jaw and hair, which HeadModel leaves
        // finer.
        return root;
    }
}
