namespace Dohyo.Game.Content.Shop;

/// <summary>
/// One fighter as the character screen offers him: his index (the value of "S_Player"), the product id the
/// backend sells him under, name, height in metres, weight in kilograms, his bout record, his portrait's sprite,
/// his price in coins and whether every player has him from the start.
/// </summary>
public sealed record ShopCharacter(
    int Index,
    int ProductId,
    string Name,
    float Height,
    float Weight,
    int TotalMatches,
    int TotalWins,
    string Portrait,
    int Price,
    bool UnlockedByDefault);
