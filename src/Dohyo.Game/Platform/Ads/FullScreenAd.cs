namespace Dohyo.Game.Platform.Ads;

/// <summary>
/// An ad that covers the whole screen once loaded and shown, until it is closed; then it is spent. Only one
/// covers the screen at a time: showing another meanwhile fails to show.
/// </summary>
public abstract class FullScreenAd : AdUnit
{
    private protected FullScreenAd(AdsProvider provider, AdKind kind, string unitId)
        : base(provider, kind, unitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>Puts the ad on the screen if it is loaded; otherwise it fails to show.</summary>
    public void Show()
    {
        Provider.Record(this, AdOperation.Show);
        Provider.ShowRequested(this);
    }

    internal void RaiseFailedToShow(AdErrorEventArgs error) => OnAdFailedToShow?.Invoke(this, error);

    /// <summary>The player closes the ad (or the driver does for them).</summary>
    internal void Close() => Provider.Close(this);

    /// <summary>The ad ends: watched to its end (a rewarded ad pays first) or closed before.</summary>
    internal virtual void Finish(bool watched) => Close();
}
