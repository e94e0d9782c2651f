using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using static Dohyo.Game.Content.Models.ModelParts;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>The dohyo: a raised square of clay on the hall's boards, the sanded circle inside its straw rope, the starting lines, and the roof hanging above it.</summary>
public static class RingModel
{
    /// <summary>Height of the ring's top surface above the floor.</summary>
    public const float RingTop = 0.66f;

    /// <summary>Radius of the straw circle: stepping past it loses the bout.</summary>
    public const float StrawRadius = 2.3f;

    /// <summary>Half the side of the square clay top.</summary>
    public const float TopHalfSide = 3.4f;

    /// <summary>Height of the roof's eaves above the floor.</summary>
    public const float RoofHeight = 6.9f;

    public static SceneObject Build(GameContext context)
    {
        var ring = Group(context, "Ring", null, Vector3.Zero);
        Part(ring, "Floor", PrimitiveKind.Plane, new Vector3(80, 1, 80), Vector3.Zero, P.Floor);
        Part(ring, "Boards", PrimitiveKind.Box, new Vector3(9.6f, 0.04f, 9.6f), new Vector3(0, 0.02f, 0), P.FloorBoards);
        Part(ring, "Base", PrimitiveKind.Box, new Vector3(7.6f, 0.34f, 7.6f), new Vector3(0, 0.17f, 0), P.ClayBase);
        Part(ring, "Top", PrimitiveKind.Box, new Vector3(TopHalfSide * 2f, 0.32f, TopHalfSide * 2f), new Vector3(0, 0.34f + 0.16f, 0), P.ClayTop);
        Part(ring, "Sand", PrimitiveKind.Cylinder, new Vector3(StrawRadius * 2f, 0.02f, StrawRadius * 2f), new Vector3(0, RingTop - 0.005f, 0), P.Sand);
        Part(ring, "Straw", PrimitiveKind.Torus, new Vector3(StrawRadius, 0.16f, 0), new Vector3(0, RingTop, 0), P.Straw);

        // the straw border along the square top, one bale per side
        for (var side = 0; side < 4; side++)
        {
            var yaw = side * 90f;
            var along = MathUtil.Euler(0, yaw, 0);
            var offset = Vector3.Transform(new Vector3(0, RingTop, 3.25f), along);
            Part(ring, $"Border{side}", PrimitiveKind.Capsule, new Vector3(0.16f, 6.6f, 0.16f), offset, P.Straw, new Vector3(0, yaw, 90));
        }

        // the two starting lines the fighters crouch behind
        Part(ring, "LineEast", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(0.42f, RingTop + 0.008f, 0), P.Chalk);
        Part(ring, "LineWest", PrimitiveKind.Box, new Vector3(0.07f, 0.012f, 0.8f), new Vector3(-0.42f, RingTop + 0.008f, 0), P.Chalk);
        return ring;
    }

    /// <summary>
    /// The roof that hangs over the ring: a dark gabled canopy with a red trim, a purple curtain along its eaves,
    /// and the four great tassels at its corners (blue, red, white, black, one for each season).
    /// </summary>
    public static SceneObject Roof(GameContext context)
    {
        var roof = Group(context, "Roof", null, new Vector3(0, RoofHeight, 0));
        Part(roof, "Canopy", PrimitiveKind.Box, new Vector3(8.4f, 0.5f, 8.4f), new Vector3(0, 0.55f, 0), P.Roof);
        Part(roof, "Ridge", PrimitiveKind.Box, new Vector3(6.2f, 0.9f, 6.2f), new Vector3(0, 1.2f, 0), P.Roof, new Vector3(0, 45f, 0));
        Part(roof, "Trim", PrimitiveKind.Box, new Vector3(8.6f, 0.12f, 8.6f), new Vector3(0, 0.26f, 0), P.RoofTrim);
        Part(roof, "Curtain", PrimitiveKind.Box, new Vector3(8.2f, 0.42f, 8.2f), new Vector3(0, 0.0f, 0), Material.Hex("#4a2a5e", 0.05f, 8f));
        Material[] seasons = [Material.Hex("#2b6a8e", 0.05f, 8f), Material.Hex("#a52a22", 0.05f, 8f), Material.Hex("#e8e2d2", 0.05f, 8f), Material.Hex("#1a1716", 0.05f, 8f)];
        for (var corner = 0; corner < 4; corner++)
        {
            var turn = MathUtil.Euler(0, 45f + (corner * 90f), 0);
            var at = Vector3.Transform(new Vector3(0, 0, 5.55f), turn);
            Limb(roof, $"Cord{corner}", 0.06f, 1.2f, at + new Vector3(0, -0.55f, 0), seasons[corner]);
            Limb(roof, $"Tassel{corner}", 0.36f, 1.3f, at + new Vector3(0, -1.85f, 0), seasons[corner]);
        }

        return roof;
    }
}
