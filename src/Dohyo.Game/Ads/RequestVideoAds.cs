using Dohyo.Engine.Core;

namespace Dohyo.Game.Ads;

/// <summary>Sits on a screen object: each time the screen is shown it asks for a banner and a fresh rewarded ad.</summary>
public sealed class RequestVideoAds : Component
{
    protected override void OnEnable()
    {
        if (AdsManager.instance is not { } ads || ads.IsMissing())
        {
            Context.Log.Warning($"ads: '{Name}' was shown in a scene without an ad manager; no ads were requested");
            return;
        }

        ads.RequestBannerAd();
        ads.RequestAndLoadRewardedAd();
    }
}
