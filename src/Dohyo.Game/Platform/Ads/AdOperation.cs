namespace Dohyo.Game.Platform.Ads;

/// <summary>What the game asked of an ad object, as the provider records it.</summary>
public enum AdOperation
{
    Create,
    Load,
    Show,
    Hide,
    Destroy,
}
