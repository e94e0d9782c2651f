namespace Dohyo.Game.Platform.Ads;

/// <summary>A banner: a strip of the standard size at the top or bottom of the screen, on screen from its load until hidden or destroyed.</summary>
public sealed class BannerView : AdUnit
{
    internal BannerView(AdsProvider provider, string unitId, AdSize size, AdPosition position)
        : base(provider, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>A click on the banner takes the player out of the game (house ads never do).</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Not hidden; it is on screen once loaded.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Loaded, shown and not destroyed: on the screen now.</summary>
    public bool IsVisible => IsShown && State == AdState.Loaded;

    public void Show()
    {
        Provider.Record(this, AdOperation.Show);
        if (State != AdState.Destroyed)
        {
            IsShown = true;
            Provider.ViewsChanged();
        }
    }

    public void Hide()
    {
        Provider.Record(this, AdOperation.Hide);
        if (State != AdState.Destroyed)
        {
            IsShown = false;
            Provider.ViewsChanged();
        }
    }

    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
