/*
 * Builds a static scene tree in one pass: Build makes the root, and four steps each hang a named
 * group under it, filled through the shared Group and Part helpers. Positions are local to the
 * group, so moving a group carries its parts along. Four-sided pieces are laid out once for the +Z
 * side and then turned about the vertical axis in steps of 90 degrees. Nothing is kept between
 * calls; each Build creates a new tree, and only the crowd depends on the seed.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using P = Dohyo.Game.Content.ArenaPalette;

namespace Dohyo.Game.Content;

/// <summary>
/// The empty hall the menus are drawn over, made of primitives: the raised clay ring with its straw circle,
/// the roof hanging above it with its four tassels, the stands with a quiet crowd, banners and lanterns.
/// Everything stands round the origin; the ring's top is at <see cref="RingTop"/>.
/// </summary>
public static class ArenaBackdrop
{
    /// <summary>
    /// Must agree with the literal sizes in Ring: the Top box is 0.32 high and centred at 0.5, so
    /// its upper face is at 0.5 + 0.16 = 0.66. Changing this alone moves the sand, straw and chalk
    /// but not the clay.
    /// </summary>
    public const float RingTop = 0.66f;

    /// <summary>
    /// Has to stay below 3.25, the distance of the straight borders from the centre, or the circle
    /// runs into them.
    /// </summary>
    public const float StrawRadius = 2.3f;

    /// <summary>Builds the hall under one root object and gives the root.</summary>
    public static SceneObject Build(GameContext context, int crowdSeed = 1937)
    {
        var hall = new SceneObject(context, "Arena");
        Ring(hall);
        Roof(hall);
        Walls(hall);
        Crowd(hall, crowdSeed);
        return hall;
    }

    private static void Ring(SceneObject hall)
    {
        var ring = Group(hall, "Ring", Vector3.Zero);
        Part(ring, "Floor", PrimitiveKind.Plane, new Vector3(80, 1, 80), Vector3.Zero, P.Floor);
        Part(ring, "Boards", PrimitiveKind.Box, new Vector3(9.6f, 0.04f, 9.6f), new Vector3(0, 0.02f, 0), P.Boards);
        Part(ring, "Base", PrimitiveKind.Box, new Vector3(7.6f, 0.34f, 7.6f), new Vector3(0, 0.17f, 0), P.ClayBase);
        // Rests on the Base box, which ends at 0.17 + 0.17 = 0.34, where this one begins.
        Part(ring, "Top", PrimitiveKind.Box, new Vector3(6.8f, 0.32f, 6.8f), new Vector3(0, 0.5f, 0), P.ClayTop);
        // Sunk slightly into the clay so that only a thin layer shows and its face does not
        // coincide with the box's. The cylinder is sized by diameter, while the torus below takes
        // the radius itself.
        Part(ring, "Sand", PrimitiveKind.Cylinder, new Vector3(StrawRadius * 2f, 0.02f, StrawRadius * 2f), new Vector3(0, RingTop - 0.005f, 0), P.Sand);
        Part(ring, "Straw", PrimitiveKind.Torus, new Vector3(StrawRadius, 0.16f, 0), new Vector3(0, RingTop, 0), P.Straw);
        for (var side = 0; side < 4; side++)
        {
            var yaw = side * 90f;
            var offset = Vector3.Transform(new Vector3(0, RingTop, 3.25f), MathUtil.Euler(0, yaw, 0));
            // The roll of 90 degrees lays the upright capsule flat, and the yaw then runs it along
            // its own side.
            Part(ring, $"Border{side}", PrimitiveKind.Capsule, new Vector3(0.16f, 6.6f, 0.16f), offset, P.Straw, new Vector3(0, yaw, 90));
        }

        Part(ring, "LineEast", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(0.42f, RingTop + 0.008f, 0), P.Chalk);
        Part(ring, "LineWest", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(-0.42f, RingTop + 0.008f, 0), P.Chalk);
    }

    /// <summary>The roof over the ring, its purple drape and gold trim, and a tassel in each corner's colour.</summary>
    private static void Roof(SceneObject hall)
    {
        var roof = Group(hall, "Roof", new Vector3(0, 6.4f, 0));
        Part(roof, "Eaves", PrimitiveKind.Box, new Vector3(8.4f, 0.3f, 8.4f), Vector3.Zero, P.Roof);
        Part(roof, "Ridge", PrimitiveKind.Box, new Vector3(6.2f, 0.5f, 6.2f), new Vector3(0, 0.38f, 0), P.Lacquer);
        Part(roof, "Cap", PrimitiveKind.Box, new Vector3(3.2f, 0.4f, 3.2f), new Vector3(0, 0.8f, 0), P.Roof);
        Part(roof, "Drape", PrimitiveKind.Box, new Vector3(8.2f, 0.55f, 8.2f), new Vector3(0, -0.42f, 0), P.Drape);
        Part(roof, "Trim", PrimitiveKind.Box, new Vector3(8.26f, 0.06f, 8.26f), new Vector3(0, -0.72f, 0), P.Gold);
        for (var corner = 0; corner < 4; corner++)
        {
            var turn = MathUtil.Euler(0, 45f + (corner * 90f), 0);
            // 5.6 is measured along the diagonal, so each tassel hangs about 3.96 out on both
            // axes, just inside the eaves' half width of 4.2. P.Tassels needs at least four
            // entries.
            var at = Vector3.Transform(new Vector3(0, -1.3f, 5.6f), turn);
            Part(roof, $"Tassel{corner}", PrimitiveKind.Capsule, new Vector3(0.42f, 1.3f, 0.42f), at, P.Tassels[corner]);
            Part(roof, $"TasselCord{corner}", PrimitiveKind.Cylinder, new Vector3(0.06f, 0.7f, 0.06f), at + new Vector3(0, 0.85f, 0), P.Tassels[corner]);
        }
    }

    private static void Walls(SceneObject hall)
    {
        var walls = Group(hall, "Hall", Vector3.Zero);
        for (var side = 0; side < 4; side++)
        {
            var yaw = side * 90f;
            var turn = MathUtil.Euler(0, yaw, 0);
            Part(walls, $"Wall{side}", PrimitiveKind.Box, new Vector3(26f, 7f, 0.4f), Vector3.Transform(new Vector3(0, 3.5f, 10.5f), turn), P.Wall, new Vector3(0, yaw, 0));
            Part(walls, $"Stand{side}", PrimitiveKind.Box, new Vector3(20f, 1.4f, 2.4f), Vector3.Transform(new Vector3(0, 0.7f, 8.6f), turn), P.Tier, new Vector3(0, yaw, 0));
            for (var i = 0; i < 7; i++)
            {
                // Centres the seven banners on the wall, from -8.7 to 8.7.
                var along = (i - 3) * 2.9f;
                // The wall's inner face is at 10.5 - 0.2 = 10.3 and the banner's back at 10.28,
                // which keeps the two surfaces apart. Adding the side shifts the colour sequence
                // from wall to wall.
                Part(walls, $"Banner{side}{i}", PrimitiveKind.Box, new Vector3(0.6f, 2.2f, 0.06f), Vector3.Transform(new Vector3(along, 2.75f, 10.25f), turn), P.Banners[(i + side) % P.Banners.Length], new Vector3(0, yaw, 0));
                // Half a banner step (1.45) to the side, so lanterns hang between banners.
                Part(walls, $"Lantern{side}{i}", PrimitiveKind.Sphere, new Vector3(0.42f, 0.52f, 0.42f), Vector3.Transform(new Vector3(along + 1.45f, 4.25f, 9.9f), turn), P.Lantern);
            }
        }
    }

    /// <summary>One row of spectators on each side, seated on cushions and turned to the ring.</summary>
    private static void Crowd(SceneObject hall, int seed)
    {
        var stands = Group(hall, "Crowd", Vector3.Zero);
        // A seeded generator repeats the same crowd for the same seed. Each spectator takes five
        // draws in a fixed order (two for jitter, then yaw, robe and skin), so adding or moving a
        // draw changes everyone after it.
        var random = new Random(seed);
        const int Seats = 18;
        for (var side = 0; side < 4; side++)
        {
            var turn = MathUtil.Euler(0, side * 90f, 0);
            for (var seat = 0; seat < Seats; seat++)
            {
                // Centres the row: seat 0 is at -8.5 * 0.78 = -6.63 and seat 17 at 6.63.
                var along = (seat - ((Seats - 1) * 0.5f)) * 0.78f;
                var jitter = new Vector3((float)(random.NextDouble() - 0.5) * 0.12f, 0, (float)(random.NextDouble() - 0.5) * 0.14f);
                var position = Vector3.Transform(new Vector3(along, 0, 5.6f) + jitter, turn);
                // The half turn faces the spectator inwards; the random part adds up to 8 degrees
                // either way.
                var yaw = (side * 90f) + 180f + (float)((random.NextDouble() - 0.5) * 16);
                Spectator(stands, $"Spectator{side}{seat}", position, yaw, P.Robes[random.Next(P.Robes.Length)], random.Next(3) == 0 ? P.SkinDark : P.Skin);
            }
        }
    }

    private static void Spectator(SceneObject parent, string name, Vector3 seat, float yaw, Material robe, Material skin)
    {
        var s = Group(parent, name, seat, yaw);
        Part(s, "Cushion", PrimitiveKind.Box, new Vector3(0.56f, 0.08f, 0.56f), new Vector3(0, 0.04f, 0), P.Cushion);
        Part(s, "Body", PrimitiveKind.Sphere, new Vector3(0.54f, 0.62f, 0.44f), new Vector3(0, 0.38f, 0), robe);
        Part(s, "Head", PrimitiveKind.Sphere, new Vector3(0.24f, 0.27f, 0.25f), new Vector3(0, 0.8f, 0.02f), skin);
        Part(s, "Hair", PrimitiveKind.Sphere, new Vector3(0.25f, 0.13f, 0.24f), new Vector3(0, 0.9f, -0.04f), P.Hair, new Vector3(-20, 0, 0));
        // Runs after the parts are added, since it only reaches renderers that already exist. With
        // 72 spectators of four parts each, low detail keeps the mesh cost down.
        foreach (var renderer in s.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Detail = MeshDetail.Low;
        }
    }

    private static SceneObject Group(SceneObject parent, string name, Vector3 position, float yaw = 0f)
    {
        var group = new SceneObject(parent.Context, name, parent);
        group.Transform.LocalPosition = position;
        group.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        return group;
    }

    private static void Part(SceneObject parent, string name, PrimitiveKind kind, Vector3 size, Vector3 position, Material material, Vector3? euler = null)
    {
        var part = new SceneObject(parent.Context, name, parent);
        part.Transform.LocalPosition = position;
        // Without angles the new object's own rotation is left untouched.
        if (euler is { } degrees)
        {
            part.Transform.LocalRotation = MathUtil.Euler(degrees);
        }

        part.AddComponent<MeshRenderer>().Set(kind, size, material);
    }
}
