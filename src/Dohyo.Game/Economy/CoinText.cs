using System.Globalization;

namespace Dohyo.Game.Economy;

/// <summary>How a coin count is written on a label: decimal digits, never below zero (a purse cannot owe).</summary>
public static class CoinText
{
    public static string Of(int coins) => Math.Max(0, coins).ToString(CultureInfo.InvariantCulture);

    /// <summary>A count raised by an amount without running past the largest count a label can hold.</summary>
    public static int Add(int coins, int amount) => (int)Math.Clamp((long)coins + amount, int.MinValue, int.MaxValue);
}
