using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Game.Platform.Ads.HouseAds;

namespace Dohyo.Game.Platform.Ads;

/// <summary>
/// The game's ad network, one per game instance (<c>Context.Platform().Ads</c>), with the operations of a mobile
/// ads SDK: start-up, request configuration, and banner, interstitial and rewarded ad objects that load, show and
/// are destroyed. Every event is raised on the main thread at the start of a later frame. It serves house ads:
/// with <see cref="ShowHouseAds"/> (the window) they appear as widgets on an overlay canvas that the player closes;
/// without (headless) nothing is drawn and a full-screen ad ends by <see cref="ShowOutcome"/> or on the driver's
/// command (<see cref="CompleteRewarded"/>, <see cref="CloseInterstitial"/>). Loads succeed at the next frame
/// unless the settings' fail switch (or <see cref="FailLoading"/>) is on; <see cref="HoldLoads"/> keeps them
/// pending until <see cref="CompleteLoads"/>. Everything asked is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class AdsProvider
{
    /// <summary>The test device id that stands for every simulator and emulator.</summary>
    public const string SimulatorId = "SIMULATOR";

    private readonly GameContext _context;
    private readonly List<AdCall> _calls = [];
    private readonly List<AdUnit> _ads = [];
    private readonly List<(AdUnit? Ad, Action Raise)> _events = [];
    private readonly List<AdUnit> _loads = [];
    private readonly List<(FullScreenAd Ad, long Frame)> _autoEndings = [];
    private readonly List<AdUnit> _dueLoads = [];
    private readonly List<FullScreenAd> _dueEndings = [];
    private readonly List<(Action<InitializationStatus> Callback, long Frame)> _initializations = [];
    private HouseAdViews? _views;
    private bool? _failLoading;
    private bool _showHouseAds;

    internal AdsProvider(GameContext context)
    {
        _context = context;
    }

    /// <summary>The SDK's switch that pauses the app on iOS while a full-screen ad covers it.</summary>
    public bool PausesAppOnIosDuringAds { get; private set; }

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>True once a start-up has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many times the game started the provider.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The system the ads are served for; the desktop is neither Android nor iOS.</summary>
    public DeviceSystem DeviceSystem { get; set; } = DeviceSystem.Desktop;

    /// <summary>What a rewarded ad pays, as the network is configured: <see cref="RewardAmount"/> of <see cref="RewardType"/>.</summary>
    public double RewardAmount { get; set; } = 10;

    public string RewardType { get; set; } = "coins";

    /// <summary>Draw the house ads on an overlay canvas, for the player to watch and close (the window does this).</summary>
    public bool ShowHouseAds
    {
        get => _showHouseAds;
        set
        {
            _showHouseAds = value;
            ViewsChanged();
        }
    }

    /// <summary>Seconds before a house interstitial's close control appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 5f;

    /// <summary>Seconds a house rewarded video plays before it pays.</summary>
    public float RewardedVideoLength { get; set; } = 12f;

    /// <summary>Every load fails; unless set here, the settings' switch decides.</summary>
    public bool FailLoading
    {
        get => _failLoading ?? Settings.Ads.FailLoading;
        set => _failLoading = value;
    }

    /// <summary>Loads stay pending until <see cref="CompleteLoads"/> instead of finishing at the next frame.</summary>
    public bool HoldLoads { get; set; }

    /// <summary>How a full-screen ad that no player watches ends; headless it waits for the driver unless set.</summary>
    public AdShowOutcome ShowOutcome { get; set; } = AdShowOutcome.WaitForDriver;

    /// <summary>Everything the game asked, oldest first.</summary>
    public IReadOnlyList<AdCall> Calls => _calls;

    /// <summary>Every ad object made and not destroyed, oldest first.</summary>
    public IReadOnlyList<AdUnit> Ads => _ads;

    /// <summary>The full-screen ad covering the screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Adds the house banners' views on screen now to <paramref name="into"/> (none while house ads are not shown).</summary>
    public void CollectBannerViews(List<SceneObject> into) => _views?.CollectBanners(into);

    /// <summary>The banners on screen now, oldest first.</summary>
    public IEnumerable<BannerView> VisibleBanners => _ads.OfType<BannerView>().Where(b => b.IsVisible);

    /// <summary>Loads in progress.</summary>
    public int PendingLoads => _loads.Count;

    internal Reward CurrentReward => new(RewardType, RewardAmount);

    internal long Frame => _context.Time.FrameCount;

    private GameSettings Settings => _context.Platform().Settings;

    /// <summary>Turns the pause-on-iOS switch on or off.</summary>
    public void SetiOSAppPauseOnBackground(bool pause) => PausesAppOnIosDuringAds = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
    }

    /// <summary>Starts the provider; <paramref name="completed"/> runs on the main thread at the start of the next frame.</summary>
    public void Initialize(Action<InitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        InitializeCount++;
        _initializations.Add((completed, Frame));
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        Add(new BannerView(this, unitId ?? "", size, position));

    public InterstitialAd CreateInterstitial(string unitId) => Add(new InterstitialAd(this, unitId ?? ""));

    public RewardedAd CreateRewarded(string unitId) => Add(new RewardedAd(this, unitId ?? ""));

    /// <summary>The newest ad object of that type that is not destroyed.</summary>
    public T? Latest<T>()
        where T : AdUnit => _ads.OfType<T>().LastOrDefault();

    /// <summary>The calls of one kind of ad.</summary>
    public IEnumerable<AdCall> CallsOf(AdKind kind) => _calls.Where(c => c.Kind == kind);

    /// <summary>
    /// Ends the loads in progress now (of one kind, or all): loaded, or failed to load when <paramref name="success"/> is
    /// false; their events arrive at the next frame. Answers how many loads it ended.
    /// </summary>
    public int CompleteLoads(bool success = true, AdKind? kind = null)
    {
        var due = _loads.Where(a => kind is null || a.Kind == kind).ToList();
        foreach (var ad in due)
        {
            FinishLoad(ad, success ? null : "no fill: the load was refused");
        }

        return due.Count;
    }

    /// <summary>The rewarded ad on screen ends: watched to the end (it pays, then closes) or closed before (nothing paid).</summary>
    public void CompleteRewarded(bool watched) => End<RewardedAd>(watched);

    /// <summary>The interstitial on screen is closed.</summary>
    public void CloseInterstitial() => End<InterstitialAd>(watched: true);

    /// <summary>The player clicks the newest visible banner: it opens and, as a house ad keeps the player in the game, closes again.</summary>
    public void ClickBanner()
    {
        var banner = VisibleBanners.LastOrDefault()
            ?? throw new InvalidOperationException("no banner is on screen to click");
        BannerClicked(banner);
    }

    internal void BannerClicked(BannerView banner)
    {
        Enqueue(banner, banner.RaiseOpening);
        Enqueue(banner, banner.RaiseClosed);
    }

    internal bool IsTestUnit(string unitId)
    {
        var ads = Settings.Ads;
        return unitId.Length > 0 && (unitId == ads.TestBannerId || unitId == ads.TestInterstitialId || unitId == ads.TestRewardedVideoId);
    }

    internal void Record(AdUnit ad, AdOperation operation) => _calls.Add(new AdCall(ad.Kind, ad.UnitId, operation, Frame));

    internal void Warn(string message) => _context.Log.Warning($"ads: {message}");

    internal void LoadStarted(AdUnit ad)
    {
        if (!_loads.Contains(ad))
        {
            _loads.Add(ad);
        }

        ViewsChanged();
    }

    internal void Destroyed(AdUnit ad)
    {
        _loads.Remove(ad);
        _ads.Remove(ad);
        _autoEndings.RemoveAll(e => e.Ad == ad);
        if (Showing == ad)
        {
            Showing = null;
        }

        ViewsChanged();
    }

    internal void ShowRequested(FullScreenAd ad)
    {
        string? refusal = ad.State switch
        {
            AdState.Loaded when Showing is not null => $"another ad ({Showing.Describe()}) is on the screen",
            AdState.Loaded => null,
            AdState.Loading or AdState.Created => "it has not loaded yet",
            AdState.FailedToLoad => "it failed to load",
            AdState.Showing => "it is on the screen already",
            AdState.Spent => "it has been shown already",
            _ => "it has been destroyed",
        };

        if (refusal is not null)
        {
            if (ad.State != AdState.Destroyed)
            {
                var error = new AdErrorEventArgs($"the {ad.Describe()} cannot show: {refusal}");
                Enqueue(ad, () => ad.RaiseFailedToShow(error));
            }

            return;
        }

        ad.State = AdState.Showing;
        Showing = ad;
        Enqueue(ad, ad.RaiseOpening);
        if (!ShowHouseAds && ShowOutcome != AdShowOutcome.WaitForDriver)
        {
            _autoEndings.Add((ad, Frame));
        }

        ViewsChanged();
    }

    internal void Earned(RewardedAd ad, Reward reward) => Enqueue(ad, () => ad.RaiseUserEarnedReward(reward));

    internal void Close(FullScreenAd ad)
    {
        if (ad.State != AdState.Showing)
        {
            return;
        }

        ad.State = AdState.Spent;
        if (Showing == ad)
        {
            Showing = null;
        }

        _autoEndings.RemoveAll(e => e.Ad == ad);
        Enqueue(ad, ad.RaiseClosed);
        ViewsChanged();
    }

    /// <summary>Brings the house ads on screen in line with the ads' states.</summary>
    internal void ViewsChanged()
    {
        if (!_showHouseAds && _views is null)
        {
            return;
        }

        using (_context.Enter())
        {
            _views ??= new HouseAdViews(this, _context);
            _views.Sync(_showHouseAds ? VisibleBanners.ToList() : [], _showHouseAds ? Showing : null);
        }
    }

    /// <summary>At the start of each frame, on the main thread: start-ups and loads end, driverless ads end, and the events raised since the last frame are delivered.</summary>
    internal void Deliver()
    {
        var frame = Frame;
        for (var i = 0; i < _initializations.Count; i++)
        {
            var (callback, started) = _initializations[i];
            if (started < frame)
            {
                _initializations.RemoveAt(i--);
                IsInitialized = true;
                Enqueue(null, () => callback(new InitializationStatus(IsReady: true)));
            }
        }

        // every frame runs this: what is due is gathered into lists kept for it, so a quiet frame allocates nothing
        if (!HoldLoads)
        {
            _dueLoads.Clear();
            foreach (var ad in _loads)
            {
                if (ad.LoadFrame < frame)
                {
                    _dueLoads.Add(ad);
                }
            }

            foreach (var ad in _dueLoads)
            {
                FinishLoad(ad, LoadRefusal(ad));
            }

            _dueLoads.Clear();
        }

        _dueEndings.Clear();
        foreach (var (ad, started) in _autoEndings)
        {
            if (started < frame)
            {
                _dueEndings.Add(ad);
            }
        }

        foreach (var ad in _dueEndings)
        {
            ad.Finish(watched: ShowOutcome != AdShowOutcome.Skipped);
        }

        _dueEndings.Clear();

        if (_events.Count == 0)
        {
            return;
        }

        var due = _events.ToArray();
        _events.Clear();
        foreach (var (ad, raise) in due)
        {
            if (ad is { State: AdState.Destroyed })
            {
                continue;
            }

            try
            {
                raise();
            }
            catch (Exception error)
            {
                _context.Log.Error($"ads: an ad event handler failed: {error}");
            }
        }
    }

    private T Add<T>(T ad)
        where T : AdUnit
    {
        _ads.Add(ad);
        Record(ad, AdOperation.Create);
        return ad;
    }

    private string? LoadRefusal(AdUnit ad)
    {
        if (ad.UnitId.Length == 0)
        {
            return "no ad unit id";
        }

        return FailLoading ? "no fill: loading is switched off by the settings" : null;
    }

    private void FinishLoad(AdUnit ad, string? refusal)
    {
        _loads.Remove(ad);
        if (ad.State != AdState.Loading)
        {
            return;
        }

        if (refusal is null)
        {
            ad.State = AdState.Loaded;
            Enqueue(ad, ad.RaiseLoaded);
        }
        else
        {
            ad.State = AdState.FailedToLoad;
            var error = new AdErrorEventArgs(string.Create(CultureInfo.InvariantCulture, $"the {ad.Describe()} failed to load: {refusal}"));
            Enqueue(ad, () => ad.RaiseFailedToLoad(error));
        }

        ViewsChanged();
    }

    private void End<T>(bool watched)
        where T : FullScreenAd
    {
        if (Showing is not T ad)
        {
            throw new InvalidOperationException(Showing is null
                ? $"no {typeof(T).Name} is on the screen"
                : $"the ad on the screen is the {Showing.Describe()}, not a {typeof(T).Name}");
        }

        using (_context.Enter())
        {
            ad.Finish(watched);
        }
    }

    private void Enqueue(AdUnit? ad, Action raise) => _events.Add((ad, raise));
}
