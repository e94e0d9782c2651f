using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Showcase;

/// <summary>The showcase's materials: warm clay and straw under a dim hall, lacquered belts, muted crowd robes.</summary>
internal static class ShowcasePalette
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
    public static readonly Material BeltIndigo = Material.Hex("#24356e", 0.35f, 28f);
    public static readonly Material BeltCrimson = Material.Hex("#8e1f24", 0.35f, 28f);
    public static readonly Material Cushion = Material.Hex("#7a2c2a", 0f, 8f);
    public static readonly Material Tier = Material.Hex("#241812", 0f, 8f);
    public static readonly Material RefereeRobe = Material.Hex("#1f6b5a", 0.18f, 16f);
    public static readonly Material RefereeSash = Material.Hex("#d9a441", 0.4f, 30f);
    public static readonly Material Lacquer = Material.Hex("#0e0c0c", 0.5f, 40f);

    public static readonly Material Wall = Material.Hex("#1e1410", 0f, 8f);
    public static readonly Material Lantern = Material.Hex("#ffcf8a", 0.1f, 8f) with { Emission = 0.9f };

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
}
