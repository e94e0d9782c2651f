namespace Dohyo.Game.Platform.Ads;

/// <summary>What a rewarded ad pays for being watched to the end, as the ad network is configured: a type and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;

    public override string ToString() => $"{Amount} {Type}";
}
