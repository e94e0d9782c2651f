namespace Dohyo.Game.Platform.Ads;

/// <summary>The operating system the ads are served for, which picks the unit ids outside test mode.</summary>
public enum DeviceSystem
{
    Desktop,
    Android,
    Ios,
}
