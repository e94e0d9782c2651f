using System.Globalization;
using Dohyo.Game.Content.Shop;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>What the house ads say: the fighters of the shop, the daily bonus and the rewarded videos.</summary>
internal static class HouseAdCopy
{
    /// <summary>The banner's messages in turn: a headline, a line under it and the fighter shown (or -1 for the coin).</summary>
    public static IReadOnlyList<(string Headline, string Line, int Fighter)> BannerMessages { get; } =
    [
        .. ShopCatalogue.All.Where(c => !c.UnlockedByDefault).Select(c => (Headline(c), Line(c), c.Index)),
        ("A BONUS EVERY DAY", "Open the menu each day for free coins", -1),
        ("WATCH, THEN FIGHT", "A short video pays coins for a new fighter", -1),
    ];

    public static string Coins(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    public static string Price(ShopCharacter character) => character.UnlockedByDefault || character.Price == 0 ? "FREE" : Coins(character.Price);

    private static string Headline(ShopCharacter character) => character.Index switch
    {
        1 => "KENTA JOINS THE DOHYO",
        2 => "DAICHI NEVER STEPS BACK",
        3 => "TAKESHI STRIKES FIRST",
        4 => "RYU, THE GRAND CHAMPION",
        _ => $"{character.Name.ToUpperInvariant()} IS IN THE SHOP",
    };

    private static string Line(ShopCharacter character) => string.Create(CultureInfo.InvariantCulture,
        $"{character.Weight:0.#} kg, {character.TotalWins} wins \u00b7 {Coins(character.Price)} coins in the shop");
}
