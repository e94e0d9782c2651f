using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Models;

/// <summary>The arena's materials: warm clay and straw under a dim hall, lacquer, quiet crowd robes, and the small colours of faces.</summary>
public static class ArenaPalette
{
    public static readonly Material Floor = Material.Hex("#2a1c15", 0f, 8f);
    public static readonly Material FloorBoards = Material.Hex("#33231a", 0f, 10f);
    public static readonly Material ClayBase = Material.Hex("#8a5a3c", 0f, 6f);
    public static readonly Material ClayTop = Material.Hex("#b07b52", 0f, 6f);
    public static readonly Material Sand = Material.Hex("#cfae7e", 0f, 6f);
    public static readonly Material Straw = Material.Hex("#c8b06a", 0.12f, 12f);
    public static readonly Material Chalk = Material.Hex("#f3efe6", 0f, 8f);
    public static readonly Material Skin = Material.Hex("#e8b495", 0.28f, 22f);
    public static readonly Material SkinDark = Material.Hex("#c98f6e", 0.28f, 22f);
    public static readonly Material Hair = Material.Hex("#17120f", 0.35f, 32f);
    public static readonly Material Cushion = Material.Hex("#7a2c2a", 0f, 8f);
    public static readonly Material Tier = Material.Hex("#241812", 0f, 8f);
    public static readonly Material RefereeRobe = Material.Hex("#1f6b5a", 0.18f, 16f);
    public static readonly Material RefereeUnder = Material.Hex("#e9e1cf", 0.1f, 12f);
    public static readonly Material RefereeSash = Material.Hex("#d9a441", 0.4f, 30f);
    public static readonly Material Lacquer = Material.Hex("#0e0c0c", 0.5f, 40f);
    public static readonly Material Wall = Material.Hex("#1e1410", 0f, 8f);
    public static readonly Material Lantern = Material.Hex("#ffcf8a", 0.1f, 8f) with { Emission = 0.9f };
    public static readonly Material Roof = Material.Hex("#3b2a20", 0.05f, 8f);
    public static readonly Material RoofTrim = Material.Hex("#6b1d1a", 0.2f, 16f);
    public static readonly Material Tassel = Material.Hex("#2c4f8a", 0.05f, 8f);

    public static readonly Material EyeWhite = Material.Hex("#f4efe4", 0.3f, 30f);
    public static readonly Material Pupil = Material.Hex("#120e0c", 0.6f, 50f);
    public static readonly Material Lips = Material.Hex("#6a2420", 0.2f, 20f);

    /// <summary>The dark of a navel or a fold of skin.</summary>
    public static readonly Material Crease = Material.Hex("#6e3f2e", 0.1f, 12f);

    /// <summary>Banners on the hall's walls, deep dyes kept darker than the ring.</summary>
    public static readonly Material[] Banners =
    [
        Material.Hex("#6e211b", 0f),
        Material.Hex("#8a6a2a", 0f),
        Material.Hex("#23385c", 0f),
        Material.Hex("#9c9582", 0f),
    ];

    /// <summary>Robes of the crowd: a handful of quiet colours, so the ring stays the brightest thing in view.</summary>
    public static readonly Material[] Robes =
    [
        Material.Hex("#3c4a63", 0f),
        Material.Hex("#5b3b4e", 0f),
        Material.Hex("#6b5a3e", 0f),
        Material.Hex("#2f4f4a", 0f),
        Material.Hex("#514b5c", 0f),
        Material.Hex("#7a4a35", 0f),
    ];

    /// <summary>The flush of a cheek for a skin: the skin warmed towards red, without its shine.</summary>
    public static Material Blush(Material skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var red = new System.Numerics.Vector4(0.88f, 0.42f, 0.4f, 1f);
        return skin with { Color = System.Numerics.Vector4.Lerp(skin.Color, red, 0.35f), Specular = 0.12f };
    }

    /// <summary>A slightly darker shade of a material, for folds and trims.</summary>
    public static Material Shade(Material material, float amount = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(material);
        var c = material.Color;
        var k = 1f - Math.Clamp(amount, 0f, 1f);
        return material with { Color = new System.Numerics.Vector4(c.X * k, c.Y * k, c.Z * k, c.W) };
    }
}
