using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Characters;

/// <summary>
/// The five fighters in index order: the one place their names, heights and weights are kept (the shop sells them
/// under these, and the backend's catalogue must agree). Their builds follow from height and weight, and each has
/// his own colours and face so a player tells them apart at a glance.
/// </summary>
public static class CharacterRoster
{
    public static Character Hiro { get; } = new(0, "Hiro", 1.8f, 150f, new WrestlerLook
    {
        Skin = Material.Hex("#e8b592", 0.28f, 22f),
        Belt = Material.Hex("#a3161f", 0.38f, 28f),
        BrowTilt = 6f,
        MouthCurve = 18f,
    });

    public static Character Kenta { get; } = new(1, "Kenta", 1.85f, 165.5f, new WrestlerLook
    {
        Skin = Material.Hex("#dba27a", 0.28f, 22f),
        Belt = Material.Hex("#1f3f94", 0.38f, 28f),
        BrowTilt = 16f,
        BrowThickness = 0.04f,
        MouthCurve = 30f,
        MouthWidth = 0.12f,
        Shoulders = 1.08f,
        Arms = 1.1f,
    });

    public static Character Daichi { get; } = new(2, "Daichi", 1.9f, 180f, new WrestlerLook
    {
        Skin = Material.Hex("#c98d66", 0.28f, 22f),
        Belt = Material.Hex("#c8901e", 0.45f, 30f),
        BrowTilt = -10f,
        MouthCurve = 12f,
        FaceWidth = 1.14f,
        Belly = 1.12f,
        Shoulders = 0.96f,
        Legs = 0.92f,
    });

    public static Character Takeshi { get; } = new(3, "Takeshi", 1.75f, 140f, new WrestlerLook
    {
        Skin = Material.Hex("#ad7450", 0.3f, 24f),
        Belt = Material.Hex("#1b1a1f", 0.55f, 40f),
        BrowTilt = 24f,
        BrowThickness = 0.042f,
        MouthCurve = -18f,
        MouthWidth = 0.09f,
        FaceWidth = 0.95f,
        Belly = 0.86f,
        Shoulders = 1.1f,
        Arms = 1.12f,
        Legs = 1.04f,
    });

    public static Character Ryu { get; } = new(4, "Ryu", 1.95f, 195.5f, new WrestlerLook
    {
        Skin = Material.Hex("#f0c6a6", 0.28f, 22f),
        Belt = Material.Hex("#5d2a8c", 0.42f, 30f),
        BrowTilt = 12f,
        BrowThickness = 0.046f,
        MouthCurve = -4f,
        MouthWidth = 0.11f,
        FaceWidth = 1.06f,
        Topknot = TopknotStyle.Oicho,
        Sideburns = true,
        Belly = 1.06f,
        Shoulders = 1.04f,
    });

    /// <summary>The five, by index.</summary>
    public static IReadOnlyList<Character> All { get; } = [Hiro, Kenta, Daichi, Takeshi, Ryu];

    /// <summary>The character of an index, or null outside 0 to 4.</summary>
    public static Character? Find(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
