namespace Dohyo.Game.Content.Shop;

/// <summary>
/// The five fighters of the character screen, in index order, with the product ids and prices the backend's
/// catalogue sells them under. Hiro is everyone's from the start; the others are bought with coins, dearer as
/// they grow heavier and more decorated.
/// </summary>
public static class ShopCatalogue
{
    public static ShopCharacter Hiro { get; } = new(0, ProductId: 1, "Hiro", 1.8f, 150f, TotalMatches: 124, TotalWins: 71, SpriteCatalogue.Portrait(0), Price: 0, UnlockedByDefault: true);

    public static ShopCharacter Kenta { get; } = new(1, ProductId: 2, "Kenta", 1.85f, 165.5f, TotalMatches: 208, TotalWins: 129, SpriteCatalogue.Portrait(1), Price: 500, UnlockedByDefault: false);

    public static ShopCharacter Daichi { get; } = new(2, ProductId: 3, "Daichi", 1.9f, 180f, TotalMatches: 336, TotalWins: 219, SpriteCatalogue.Portrait(2), Price: 1000, UnlockedByDefault: false);

    public static ShopCharacter Takeshi { get; } = new(3, ProductId: 4, "Takeshi", 1.75f, 140f, TotalMatches: 187, TotalWins: 118, SpriteCatalogue.Portrait(3), Price: 1500, UnlockedByDefault: false);

    public static ShopCharacter Ryu { get; } = new(4, ProductId: 5, "Ryu", 1.95f, 195.5f, TotalMatches: 415, TotalWins: 302, SpriteCatalogue.Portrait(4), Price: 2000, UnlockedByDefault: false);

    /// <summary>The five, by character index.</summary>
    public static IReadOnlyList<ShopCharacter> All { get; } = [Hiro, Kenta, Daichi, Takeshi, Ryu];

    /// <summary>The fighter of a character index, or null outside 0 to 4.</summary>
    public static ShopCharacter? Find(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
