/*
 * Assembles the ring, the hall and the people from boxes, spheres, capsules and other primitives.
 * Each method opens a named group, adds parts to it with a size, a position relative to that
 * group, a material and sometimes a rotation in degrees, then returns the group's root for the
 * caller to place or animate. Ring and Hall sit at the world origin, while the figures go where
 * the caller says. The methods don't call each other and keep no state; they share the palette and
 * the ring's measurements.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using static Dohyo.Desktop.Showcase.SceneBuilder;
using P = Dohyo.Desktop.Showcase.ShowcasePalette;

namespace Dohyo.Desktop.Showcase;

/// <summary>The showcase's low-polygon figures and the ring, built from primitives. Each figure stands on its origin, facing +Z.</summary>
internal static class ShowcaseModels
{
    /// <summary>Height of the ring's top surface above the floor.</summary>
    public const float RingTop = 0.66f;

    /// <summary>
    /// Distance from the ring's centre to the middle of the straw circle. The torus takes it as a
    /// radius, while the sand cylinder takes full widths and so needs it doubled; change it here
    /// and both stay matched.
    /// </summary>
    public const float StrawRadius = 2.3f;

    /// <summary>
    /// The layers are stacked by hand: a box is centred on its position, so each one is raised by
    /// half its height. A new thickness for one layer means moving those above it, and RingTop with
    /// them.
    /// </summary>
    public static SceneObject Ring(GameContext context)
    {
        var ring = Group(context, "Ring", null, Vector3.Zero);
        Part(ring, "Floor", PrimitiveKind.Plane, new Vector3(80, 1, 80), Vector3.Zero, P.Floor);
        Part(ring, "Boards", PrimitiveKind.Box, new Vector3(9.6f, 0.04f, 9.6f), new Vector3(0, 0.02f, 0), P.FloorBoards);
        Part(ring, "Base", PrimitiveKind.Box, new Vector3(7.6f, 0.34f, 7.6f), new Vector3(0, 0.17f, 0), P.ClayBase);
        // The base ends at 0.34, and this 0.32 slab centred at 0.34 + 0.16 ends at 0.66, which has
        // to equal RingTop.
        Part(ring, "Top", PrimitiveKind.Box, new Vector3(6.8f, 0.32f, 6.8f), new Vector3(0, 0.34f + 0.16f, 0), P.ClayTop);
        // Centred just under the top but 0.02 thick, so its surface comes out 0.005 above the
        // clay. Level surfaces would flicker against each other.
        Part(ring, "Sand", PrimitiveKind.Cylinder, new Vector3(StrawRadius * 2f, 0.02f, StrawRadius * 2f), new Vector3(0, RingTop - 0.005f, 0), P.Sand);
        Part(ring, "Straw", PrimitiveKind.Torus, new Vector3(StrawRadius, 0.16f, 0), new Vector3(0, RingTop, 0), P.Straw);

        // the straw border along the square top, one bale per side
        for (var side = 0; side < 4; side++)
        {
            var yaw = side * 90f;
            var along = MathUtil.Euler(0, yaw, 0);
            // The bale is placed for the +Z side and swung round the centre: at yaw 90 it lands at
            // x = 3.25. That is just inside the clay's edge at 3.4.
            var offset = Vector3.Transform(new Vector3(0, RingTop, 3.25f), along);
            // The 90 degrees about Z lay the upright capsule on its side, and the yaw then turns
            // it along its own edge.
            Part(ring, $"Border{side}", PrimitiveKind.Capsule, new Vector3(0.16f, 6.6f, 0.16f), offset, P.Straw, new Vector3(0, yaw, 90));
        }

        // the two starting lines the fighters crouch behind
        Part(ring, "LineEast", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(0.42f, RingTop + 0.008f, 0), P.Chalk);
        Part(ring, "LineWest", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(-0.42f, RingTop + 0.008f, 0), P.Chalk);

        return ring;
    }

    /// <summary>The hall round the stands: dark walls hung with banners, and a row of paper lanterns.</summary>
    public static SceneObject Hall(GameContext context)
    {
        var hall = Group(context, "Hall", null, Vector3.Zero);
        for (var side = 0; side < 4; side++)
        {
            // Each side is laid out as if it were the +Z one. The turn moves a part's position
            // round the centre, and the same yaw in its rotation keeps its broad face towards the
            // ring.
            var yaw = side * 90f;
            var turn = MathUtil.Euler(0, yaw, 0);
            Part(hall, $"Wall{side}", PrimitiveKind.Box, new Vector3(26f, 7f, 0.4f), Vector3.Transform(new Vector3(0, 3.5f, 10.5f), turn), P.Wall, new Vector3(0, yaw, 0));
            Part(hall, $"Stand{side}", PrimitiveKind.Box, new Vector3(20f, 1.4f, 2.4f), Vector3.Transform(new Vector3(0, 0.7f, 8.6f), turn), P.Tier, new Vector3(0, yaw, 0));
            for (var i = 0; i < 7; i++)
            {
                // Seven places 2.9 apart, from -8.7 to 8.7, centred on the wall.
                var along = (i - 3) * 2.9f;
                // The wall's inner face is at 10.3 and the banner's back at 10.28, so it hangs
                // clear by 0.02. Adding the side to the index starts each wall one colour further
                // on.
                Part(hall, $"Banner{side}{i}", PrimitiveKind.Box, new Vector3(0.6f, 2.2f, 0.06f), Vector3.Transform(new Vector3(along, 2.75f, 10.25f), turn), P.Banners[(i + side) % P.Banners.Length], new Vector3(0, yaw, 0));
                // Half a step (1.45) along puts the lanterns between the banners. They need no
                // yaw, being as wide as they are deep.
                Part(hall, $"Lantern{side}{i}", PrimitiveKind.Sphere, new Vector3(0.42f, 0.52f, 0.42f), Vector3.Transform(new Vector3(along + 1.45f, 4.25f, 9.9f), turn), P.Lantern);
            }
        }

        return hall;
    }

    /// <summary>A wrestler in his belt, leaning into the bout; about 2.1 units tall.</summary>
    public static SceneObject Wrestler(GameContext context, string name, Vector3 feet, float yaw, Material belt, Material skin)
    {
        var w = Group(context, name, null, feet, yaw);
        w.AddComponent<ContactShadow>().Radius = 0.95f;
        var body = Group(context, "Body", w, Vector3.Zero);
        // The legs tilt 8 degrees in opposite directions, setting the feet wider apart than the
        // hips.
        Part(body, "LegL", PrimitiveKind.Capsule, new Vector3(0.36f, 0.86f, 0.36f), new Vector3(-0.26f, 0.42f, 0), skin, new Vector3(0, 0, -8));
        Part(body, "LegR", PrimitiveKind.Capsule, new Vector3(0.36f, 0.86f, 0.36f), new Vector3(0.26f, 0.42f, 0), skin, new Vector3(0, 0, 8));
        Part(body, "Belly", PrimitiveKind.Sphere, new Vector3(1.04f, 0.98f, 0.9f), new Vector3(0, 1.06f, 0.04f), skin);
        Part(body, "Chest", PrimitiveKind.Sphere, new Vector3(0.94f, 0.72f, 0.72f), new Vector3(0, 1.45f, 0), skin);
        // The radius follows the belly, which is about 0.465 from its centre to its side at this
        // height. The scale flattens the belt from front to back, as the belly is shallower than
        // it is wide.
        Part(body, "Belt", PrimitiveKind.Torus, new Vector3(0.47f, 0.2f, 0), new Vector3(0, 0.84f, 0.02f), belt, scale: new Vector3(1f, 1f, 0.88f));
        Part(body, "BeltFront", PrimitiveKind.Box, new Vector3(0.3f, 0.34f, 0.06f), new Vector3(0, 0.66f, 0.43f), belt, new Vector3(-8, 0, 0));
        Part(body, "ArmL", PrimitiveKind.Capsule, new Vector3(0.28f, 0.8f, 0.28f), new Vector3(-0.58f, 1.3f, 0.14f), skin, new Vector3(-35, 0, -22));
        Part(body, "ArmR", PrimitiveKind.Capsule, new Vector3(0.28f, 0.8f, 0.28f), new Vector3(0.58f, 1.3f, 0.14f), skin, new Vector3(-35, 0, 22));
        // The hands are placed separately, near the lower ends of the tilted arms. They are not
        // children of the arms, so a change to an arm's angle or length means moving its hand too.
        Part(body, "HandL", PrimitiveKind.Sphere, new Vector3(0.22f), new Vector3(-0.7f, 1.06f, 0.42f), skin);
        Part(body, "HandR", PrimitiveKind.Sphere, new Vector3(0.22f), new Vector3(0.7f, 1.06f, 0.42f), skin);
        // Head is a group inside Body: face, hair and topknot are measured from its centre at 1.9
        // and follow it when it turns.
        var head = Group(context, "Head", body, new Vector3(0, 1.9f, 0.05f));
        Part(head, "Face", PrimitiveKind.Sphere, new Vector3(0.36f, 0.4f, 0.38f), Vector3.Zero, skin);
        Part(head, "Hair", PrimitiveKind.Sphere, new Vector3(0.37f, 0.2f, 0.36f), new Vector3(0, 0.13f, -0.06f), P.Hair, new Vector3(-20, 0, 0));
        Part(head, "Topknot", PrimitiveKind.Capsule, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, 0.24f, 0.02f), P.Hair, new Vector3(80, 0, 0));
        return w;
    }

    /// <summary>The referee in his robe and tall black hat, fan in hand.</summary>
    public static SceneObject Referee(GameContext context, Vector3 feet, float yaw)
    {
        var r = Group(context, "Referee", null, feet, yaw);
        r.AddComponent<ContactShadow>().Radius = 0.55f;
        Part(r, "Robe", PrimitiveKind.Cylinder, new Vector3(0.62f, 1.0f, 0.5f), new Vector3(0, 0.5f, 0), P.RefereeRobe);
        Part(r, "Torso", PrimitiveKind.Capsule, new Vector3(0.5f, 0.8f, 0.4f), new Vector3(0, 1.15f, 0), P.RefereeRobe);
        // The 0.8 scale matches the torso, which is 0.5 wide and 0.4 deep.
        Part(r, "Sash", PrimitiveKind.Torus, new Vector3(0.27f, 0.08f, 0), new Vector3(0, 0.95f, 0), P.RefereeSash, scale: new Vector3(1f, 1f, 0.8f));
        Part(r, "Head", PrimitiveKind.Sphere, new Vector3(0.26f, 0.3f, 0.28f), new Vector3(0, 1.66f, 0), P.Skin);
        Part(r, "Hat", PrimitiveKind.Capsule, new Vector3(0.2f, 0.44f, 0.24f), new Vector3(0, 1.92f, -0.02f), P.Lacquer, new Vector3(-12, 0, 0));
        Part(r, "Arm", PrimitiveKind.Capsule, new Vector3(0.16f, 0.55f, 0.16f), new Vector3(0.3f, 1.25f, 0.18f), P.RefereeRobe, new Vector3(-70, 0, 10));
        // A thin disc tipped 75 degrees, so it stands almost upright instead of lying flat.
        Part(r, "Fan", PrimitiveKind.Cylinder, new Vector3(0.3f, 0.03f, 0.26f), new Vector3(0.32f, 1.45f, 0.5f), P.RefereeSash, new Vector3(-75, 0, 0));
        return r;
    }

    /// <summary>A spectator sitting on a cushion.</summary>
    public static SceneObject Spectator(GameContext context, SceneObject parent, string name, Vector3 seat, float yaw, Material robe, Material skin)
    {
        var s = Group(context, name, parent, seat, yaw);
        Part(s, "Cushion", PrimitiveKind.Box, new Vector3(0.56f, 0.08f, 0.56f), new Vector3(0, 0.04f, 0), P.Cushion);
        Part(s, "Body", PrimitiveKind.Sphere, new Vector3(0.54f, 0.62f, 0.44f), new Vector3(0, 0.38f, 0), robe);
        Part(s, "Head", PrimitiveKind.Sphere, new Vector3(0.24f, 0.27f, 0.25f), new Vector3(0, 0.8f, 0.02f), skin);
        Part(s, "Hair", PrimitiveKind.Sphere, new Vector3(0.25f, 0.13f, 0.24f), new Vector3(0, 0.9f, -0.04f), P.Hair, new Vector3(-20, 0, 0));
        // Runs after the parts are added, because it reaches only renderers that already exist; a
        // part added later would keep its default detail.
        foreach (var renderer in s.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Detail = MeshDetail.Low;
        }

        return s;
    }
}
