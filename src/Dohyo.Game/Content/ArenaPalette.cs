/*
 * Shared surface colours for the arena and the people in it, held as ready-made materials so that
 * scene-building code names a surface instead of repeating its numbers. Everything is created
 * once, when the class is first initialised, and nothing here depends on a scene or a call order.
 * Single surfaces are plain fields, while things that come in several colours are arrays whose
 * slot order is part of their meaning to whoever indexes them.
 */
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content;

/// <summary>The hall behind the menus: warm clay and straw under a dim roof, lacquer, deep-dyed banners, muted robes.</summary>
public static class ArenaPalette
{
    public static readonly Material Floor = Material.Hex("#24170f", 0f, 8f);
    public static readonly Material Boards = Material.Hex("#33231a", 0.05f, 10f);
    public static readonly Material ClayBase = Material.Hex("#8a5a3c", 0f, 6f);
    public static readonly Material ClayTop = Material.Hex("#b07b52", 0f, 6f);
    public static readonly Material Sand = Material.Hex("#d2b283", 0f, 6f);
    public static readonly Material Straw = Material.Hex("#c8b06a", 0.12f, 12f);
    public static readonly Material Chalk = Material.Hex("#f3efe6", 0f, 8f);
    public static readonly Material Lacquer = Material.Hex("#140f0e", 0.5f, 40f);
    public static readonly Material Roof = Material.Hex("#2b1e18", 0.2f, 20f);
    public static readonly Material Drape = Material.Hex("#4b2a5e", 0.1f, 12f);
    public static readonly Material Gold = Material.Hex("#d9a441", 0.5f, 32f);
    public static readonly Material Wall = Material.Hex("#1c130f", 0f, 8f);
    public static readonly Material Tier = Material.Hex("#241812", 0f, 8f);
    public static readonly Material Cushion = Material.Hex("#7a2c2a", 0f, 8f);
    public static readonly Material Skin = Material.Hex("#e8b495", 0.28f, 22f);
    /// <summary>
    /// Differs from Skin in colour alone; keep the other two values equal so both tones take the
    /// light alike.
    /// </summary>
    public static readonly Material SkinDark = Material.Hex("#c98f6e", 0.28f, 22f);
    public static readonly Material Hair = Material.Hex("#17120f", 0.35f, 32f);
    /// <summary>
    /// Emission is not an argument of Hex, so the with expression sets it on a copy of the finished
    /// material.
    /// </summary>
    public static readonly Material Lantern = Material.Hex("#ffcf8a", 0.1f, 8f) with { Emission = 0.9f };

    /// <summary>The four tassels under the roof, by the side they hang over: east, south, west, north.</summary>
    public static readonly Material[] Tassels =
    [
        Material.Hex("#2f6f5a", 0.1f),
        Material.Hex("#a3262b", 0.1f),
        Material.Hex("#ece6da", 0.1f),
        Material.Hex("#151312", 0.1f),
    ];

    /// <summary>
    /// Valid indices are 0 to 3. The last argument of Hex is omitted, so its default applies.
    /// </summary>
    public static readonly Material[] Banners =
    [
        Material.Hex("#6e211b", 0f),
        Material.Hex("#8a6a2a", 0f),
        Material.Hex("#23385c", 0f),
        Material.Hex("#9c9582", 0f),
    ];

    /// <summary>
    /// Valid indices are 0 to 5; code that cycles through the robes should use the array's Length.
    /// </summary>
    public static readonly Material[] Robes =
    [
        Material.Hex("#3c4a63", 0f),
        Material.Hex("#5b3b4e", 0f),
        Material.Hex("#6b5a3e", 0f),
        Material.Hex("#2f4f4a", 0f),
        Material.Hex("#514b5c", 0f),
        Material.Hex("#7a4a35", 0f),
    ];
}
