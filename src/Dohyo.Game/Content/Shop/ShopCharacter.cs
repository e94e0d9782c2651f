using Dohyo.Game.Content.Characters;

namespace Dohyo.Game.Content.Shop;

/// <summary>
/// One fighter as the character screen offers him: the roster's character (his index, the value of "S_Player",
/// his name, height in metres and weight in kilograms), the product id the backend sells him under, his bout
/// record, his portrait's sprite, his price in coins and whether every player has him from the start.
/// </summary>
public sealed record ShopCharacter(
    Character Character,
    int ProductId,
    int TotalMatches,
    int TotalWins,
    string Portrait,
    int Price,
    bool UnlockedByDefault)
{
    public int Index => Character.Index;

    public string Name => Character.Name;

    public float Height => Character.Height;

    public float Weight => Character.Weight;
}
