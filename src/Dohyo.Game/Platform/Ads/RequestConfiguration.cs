namespace Dohyo.Game.Platform.Ads;

/// <summary>Settings for every later request: the devices that are served test ads.</summary>
public sealed record RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
