namespace Dohyo.Game;

/// <summary>The ad unit ids and test settings of the ads provider.</summary>
public sealed record AdSettings
{
    /// <summary>Test mode: every request uses the test unit ids and the test devices are registered.</summary>
    public bool TestMode { get; init; } = true;

    /// <summary>The test device registered in test mode: 32 hexadecimal digits, or empty for none.</summary>
    public string TestDeviceId { get; init; } = "";

    /// <summary>Makes every ad fail to load, so the failure paths can be tried in the window.</summary>
    public bool FailLoading { get; init; }

    public string AndroidBannerId { get; init; } = "dohyo-android-banner";

    public string IosBannerId { get; init; } = "dohyo-ios-banner";

    public string TestBannerId { get; init; } = "dohyo-test-banner";

    public string AndroidInterstitialId { get; init; } = "dohyo-android-interstitial";

    public string IosInterstitialId { get; init; } = "dohyo-ios-interstitial";

    public string TestInterstitialId { get; init; } = "dohyo-test-interstitial";

    public string AndroidRewardedVideoId { get; init; } = "dohyo-android-rewarded";

    public string IosRewardedVideoId { get; init; } = "dohyo-ios-rewarded";

    public string TestRewardedVideoId { get; init; } = "dohyo-test-rewarded";
}
