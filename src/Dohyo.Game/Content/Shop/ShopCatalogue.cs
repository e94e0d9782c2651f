using Dohyo.Game.Content.Characters;

namespace Dohyo.Game.Content.Shop;

/// <summary>
/// The five fighters of the character screen, in index order: the roster's characters (names, heights and
/// weights come from there alone) with the product ids and prices the backend's catalogue sells them under.
/// Hiro is everyone's from the start; the others are bought with coins, dearer as they grow heavier and more
/// decorated.
/// </summary>
public static class ShopCatalogue
{
    public static ShopCharacter Hiro { get; } = new(CharacterRoster.Hiro, ProductId: 1, TotalMatches: 124, TotalWins: 71, SpriteCatalogue.Portrait(0), Price: 0, UnlockedByDefault: true);

    public static ShopCharacter Kenta { get; } = new(CharacterRoster.Kenta, ProductId: 2, TotalMatches: 208, TotalWins: 129, SpriteCatalogue.Portrait(1), Price: 500, UnlockedByDefault: false);

    public static ShopCharacter Daichi { get; } = new(CharacterRoster.Daichi, ProductId: 3, TotalMatches: 336, TotalWins: 219, SpriteCatalogue.Portrait(2), Price: 1000, UnlockedByDefault: false);

    public static ShopCharacter Takeshi { get; } = new(CharacterRoster.Takeshi, ProductId: 4, TotalMatches: 187, TotalWins: 118, SpriteCatalogue.Portrait(3), Price: 1500, UnlockedByDefault: false);

    public static ShopCharacter Ryu { get; } = new(CharacterRoster.Ryu, ProductId: 5, TotalMatches: 415, TotalWins: 302, SpriteCatalogue.Portrait(4), Price: 2000, UnlockedByDefault: false);

    /// <summary>The five, by character index.</summary>
    public static IReadOnlyList<ShopCharacter> All { get; } = [Hiro, Kenta, Daichi, Takeshi, Ryu];

    /// <summary>The fighter of a character index, or null outside 0 to 4.</summary>
    public static ShopCharacter? Find(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
