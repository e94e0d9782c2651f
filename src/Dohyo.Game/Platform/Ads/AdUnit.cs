namespace Dohyo.Game.Platform.Ads;

/// <summary>
/// One ad object of the provider, as an ads SDK hands them out: made for one unit id, loaded with a request, then
/// shown and finally destroyed. Its events are raised on the main thread at the start of a frame, never inside the
/// call that caused them; a destroyed ad raises nothing more.
/// </summary>
public abstract class AdUnit
{
    private protected AdUnit(AdsProvider provider, AdKind kind, string unitId)
    {
        Provider = provider;
        Kind = kind;
        UnitId = unitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>The ad covers the screen (a full-screen ad shown, a banner clicked).</summary>
    public event EventHandler<EventArgs>? OnAdOpening;

    /// <summary>The ad no longer covers the screen.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public AdKind Kind { get; }

    public string UnitId { get; }

    public AdState State { get; internal set; } = AdState.Created;

    /// <summary>Served from one of the settings' test unit ids.</summary>
    public bool IsTestAd => Provider.IsTestUnit(UnitId);

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }

    internal AdsProvider Provider { get; }

    /// <summary>The frame the current load started in.</summary>
    internal long LoadFrame { get; private set; }

    /// <summary>Loaded and not yet shown.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Starts loading; loaded or failed to load is reported in a later frame. A destroyed or showing ad ignores it.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Provider.Record(this, AdOperation.Load);
        if (State is AdState.Destroyed or AdState.Showing)
        {
            Provider.Warn($"{Describe()} cannot load while {State.ToString().ToLowerInvariant()}");
            return;
        }

        Request = request;
        State = AdState.Loading;
        LoadFrame = Provider.Frame;
        Provider.LoadStarted(this);
    }

    /// <summary>Takes the ad away for good: off the screen, no more events.</summary>
    public void Destroy()
    {
        Provider.Record(this, AdOperation.Destroy);
        if (State == AdState.Destroyed)
        {
            return;
        }

        State = AdState.Destroyed;
        Provider.Destroyed(this);
    }

    public override string ToString() => Describe();

    internal string Describe() => $"{Kind.ToString().ToLowerInvariant()} ad '{UnitId}'";

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    internal void RaiseFailedToLoad(AdErrorEventArgs error) => OnAdFailedToLoad?.Invoke(this, error);

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
