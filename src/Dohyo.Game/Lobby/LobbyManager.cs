using Dohyo.Engine.Core;
using Dohyo.Game.Ads;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Lobby;

/// <summary>
/// The menu scene's own screens and ads: when the menu starts it asks the ad manager for a banner, an
/// interstitial and a rewarded video and shows the banner; the video button shows the rewarded video; the
/// settings screen opens and closes; the exit button quits. The play modes and rooms join it as the play flow is
/// built.
/// </summary>
public sealed partial class LobbyManager : Component
{
    /// <summary>The main menu.</summary>
    public SceneObject? MainMenuScreen;

    /// <summary>The sound settings.</summary>
    public SceneObject? settingScreen;

    /// <summary>The video button: the rewarded video, if one has loaded (its coins are paid when it is watched to the end).</summary>
    public void ShowVideoAd() => Ads?.ShowRewardedAd();

    public void OnClickSettingScreen() => settingScreen?.SetActive(true);

    public void OnClickBackButtonAfterSettingScreen() => settingScreen?.SetActive(false);

    public void OnClickExitButton() => Context.Platform().Quit();

    protected override void Start()
    {
        if (Ads is not { } ads)
        {
            Context.Log.Warning("menu: the scene has no ad manager; no ads were requested");
            return;
        }

        ads.RequestBannerAd();
        ads.RequestAndLoadInterstitialAd();
        ads.RequestAndLoadRewardedAd();
        ads.ShowBannerAds();
    }

    private static AdsManager? Ads => AdsManager.instance is { } ads && !ads.IsMissing() ? ads : null;
}
