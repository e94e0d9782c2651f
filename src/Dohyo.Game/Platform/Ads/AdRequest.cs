namespace Dohyo.Game.Platform.Ads;

/// <summary>What a load asks the ad network for: keywords to target by; a default request has none.</summary>
public sealed record AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
