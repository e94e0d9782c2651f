using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Session;

namespace Dohyo.Game.Ads;

/// <summary>
/// The ad placements of a scene: a banner at the bottom of the screen, an interstitial between screens and a
/// rewarded video that pays coins. Other components only ask it to request, show or hide; it picks the unit ids,
/// loads the ads and credits a rewarded ad's coins. One lives at a time, reached through <see cref="instance"/>,
/// and it lives with its scene: each scene that asks for ads holds its own.
/// </summary>
public sealed class AdsManager : Component
{
    private static readonly ContextStatic<AdsManager?> _instance = new();

    /// <summary>Test mode: the test unit ids, and the test devices registered with the provider.</summary>
    public bool isTestAds;

    public string AndroidBannerAdsId = "";
    public string IosBannerAdsId = "";
    public string TestBannerAdsId = "";
    public string AndroidInterstitialAdsId = "";
    public string IosInterstitialAdsId = "";
    public string TestInterstitialAdsId = "";
    public string AndroidRewardedVideoAdsId = "";
    public string IosRewardedVideoAdsId = "";
    public string TestRewardedVideoAdsId = "";

    /// <summary>The current banner, or none.</summary>
    public BannerView? bannerView;

    /// <summary>The current interstitial, or none.</summary>
    public InterstitialAd? interstitialAd;

    /// <summary>The current rewarded ad, or none.</summary>
    public RewardedAd? rewardedAd;

    /// <summary>Raised when an interstitial or rewarded ad has loaded; the layout attaches the listeners.</summary>
    public readonly UiEvent OnAdLoadedEvent = new();

    public readonly UiEvent OnAdFailedToLoadEvent = new();

    public readonly UiEvent OnAdOpeningEvent = new();

    /// <summary>Raised when a rewarded ad fails to show.</summary>
    public readonly UiEvent OnAdFailedToShowEvent = new();

    /// <summary>Raised when a banner or an interstitial closes.</summary>
    public readonly UiEvent OnAdClosedEvent = new();

    public readonly UiEvent OnAdLeavingApplicationEvent = new();

    private readonly string _testDeviceId = "";
    private GameContext? _context;

    /// <summary>The unit ids, the test switch and the test device come from the game's ad settings.</summary>
    public AdsManager()
    {
        if (GameContext.CurrentOrNull is not { } context)
        {
            return;
        }

        var ads = context.Platform().Settings.Ads;
        isTestAds = ads.TestMode;
        AndroidBannerAdsId = ads.AndroidBannerId;
        IosBannerAdsId = ads.IosBannerId;
        TestBannerAdsId = ads.TestBannerId;
        AndroidInterstitialAdsId = ads.AndroidInterstitialId;
        IosInterstitialAdsId = ads.IosInterstitialId;
        TestInterstitialAdsId = ads.TestInterstitialId;
        AndroidRewardedVideoAdsId = ads.AndroidRewardedVideoId;
        IosRewardedVideoAdsId = ads.IosRewardedVideoId;
        TestRewardedVideoAdsId = ads.TestRewardedVideoId;
        _testDeviceId = ads.TestDeviceId;
    }

    /// <summary>The one live ad manager of this game.</summary>
    public static AdsManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private AdsProvider Provider => (_context ?? Context).Platform().Ads;

    public void InitAds()
    {
        var ads = Provider;
        ads.SetiOSAppPauseOnBackground(true);
        if (isTestAds)
        {
            List<string> devices = [AdsProvider.SimulatorId];
            if (_testDeviceId.Length > 0)
            {
                devices.Add(_testDeviceId);
            }

            ads.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = devices });
        }

        // the provider answers on the main thread, at the start of a frame
        ads.Initialize(_ => RequestAndLoadRewardedAd());
    }

    /// <summary>A default request: no keywords, no targeting.</summary>
    public AdRequest CreateAdRequest() => new();

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        var banner = Provider.CreateBanner(UnitId(AndroidBannerAdsId, IosBannerAdsId, TestBannerAdsId), AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.OnAdLoaded += (_, _) => banner.Show();
        banner.OnAdFailedToLoad += (_, _) => OnAdFailedToLoadEvent.Invoke();
        banner.OnAdOpening += (_, _) => OnAdOpeningEvent.Invoke();
        banner.OnAdClosed += (_, _) => OnAdClosedEvent.Invoke();
        banner.OnAdLeavingApplication += (_, _) => OnAdLeavingApplicationEvent.Invoke();
        banner.LoadAd(CreateAdRequest());
    }

    public void ShowBannerAds() => bannerView?.Show();

    /// <summary>Destroys the banner: showing one again takes a new <see cref="RequestBannerAd"/>.</summary>
    public void HideBannerAds() => DestroyBannerAd();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    /// <summary>A new interstitial replaces the current one, which is let go (one on the screen plays on).</summary>
    public void RequestAndLoadInterstitialAd()
    {
        var ad = Provider.CreateInterstitial(UnitId(AndroidInterstitialAdsId, IosInterstitialAdsId, TestInterstitialAdsId));
        interstitialAd = ad;
        ad.OnAdLoaded += (_, _) => OnAdLoadedEvent.Invoke();
        ad.OnAdFailedToLoad += (_, _) => OnAdFailedToLoadEvent.Invoke();
        ad.OnAdOpening += (_, _) => OnAdOpeningEvent.Invoke();
        ad.OnAdClosed += (_, _) => OnAdClosedEvent.Invoke();
        ad.OnAdLeavingApplication += (_, _) => OnAdLeavingApplicationEvent.Invoke();
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the interstitial if it has loaded, and in every case requests the next one.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
        }

        RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    /// <summary>A new rewarded ad replaces the current one, which is let go (one on the screen plays on).</summary>
    public void RequestAndLoadRewardedAd()
    {
        var ad = Provider.CreateRewarded(UnitId(AndroidRewardedVideoAdsId, IosRewardedVideoAdsId, TestRewardedVideoAdsId));
        rewardedAd = ad;
        ad.OnAdLoaded += (_, _) => OnAdLoadedEvent.Invoke();
        ad.OnAdFailedToLoad += (_, _) => OnAdFailedToLoadEvent.Invoke();
        ad.OnAdOpening += (_, _) => OnAdOpeningEvent.Invoke();
        ad.OnAdFailedToShow += (_, _) => OnAdFailedToShowEvent.Invoke();
        ad.OnUserEarnedReward += OnUserClosedVideoAd;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the rewarded ad if it has loaded; otherwise nothing. A shown ad is spent until a placement loads another.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
        }
    }

    /// <summary>
    /// The reward of a rewarded ad watched to the end: the unreported tally grows by the amount, then the session
    /// store's coin count (which stores it), then the menu's second coin label when a coin manager is in the scene.
    /// The coins reach the backend with the next match report. The amount is the network's, in whole coins; a
    /// fraction is rounded to the nearest coin.
    /// </summary>
    public void OnUserClosedVideoAd(object? sender, Reward args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var context = _context ?? Context;
        var amount = WholeCoins(args.Amount);
        var tally = VideoAdRewardMAnager.Require(context);
        using (context.Enter())
        {
            tally.SaveRewardCoins(CoinText.Add(tally.GetSavedRewardCoins(), amount));
            if (UserInfoManager.instance is not { } store || store.IsMissing())
            {
                context.Log.Warning($"ads: {amount} rewarded coins went to the unreported tally only; there is no session store to raise the coin count");
                return;
            }

            store.LoadUserTotalCoin();
            store.SaveUserTotalCoin(CoinText.Add(store.userTotalCoins, amount));
            context.Objects.FindFirst<GameCurrenyManager>()?.AddRewardVideoAmount(amount);
        }
    }

    protected override void Awake()
    {
        _context = Context;
        if (!instance.IsMissing() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (instance == this)
        {
            InitAds();
        }
    }

    /// <summary>
    /// The scene's ads go with it: a banner left behind would stay on the screen with no one to hide it. A
    /// full-screen ad that is on the screen plays on to its end and still pays.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        DestroyBannerAd();
        if (interstitialAd is { State: not AdState.Showing })
        {
            DestroyInterstitialAd();
        }

        if (rewardedAd is { State: not AdState.Showing })
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
    }

    private static int WholeCoins(double amount) =>
        double.IsFinite(amount) && amount > 0 ? (int)Math.Min(Math.Round(amount, MidpointRounding.AwayFromZero), int.MaxValue / 2) : 0;

    /// <summary>Test mode takes the test id; otherwise Android takes the Android id and every other system the iOS id.</summary>
    private string UnitId(string android, string ios, string test) =>
        isTestAds ? test : Provider.DeviceSystem == DeviceSystem.Android ? android : ios;
}
