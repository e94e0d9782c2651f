/*
 * Counts an ad manager's notifications by hook name and keeps the sequence in which they came, for
 * tests to read back. Attach subscribes once per hook, so calling it twice on one manager would
 * count everything double.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Ads;

namespace Dohyo.Game.Tests.Ads;

/// <summary>Listens to the six notification hooks of an ad manager, as a layout would, and counts what was raised.</summary>
internal sealed class AdHooks : Component
{
    public Dictionary<string, int> Raised { get; } = [];

    public List<string> Order { get; } = [];

    /// <summary>
    /// A hook that was not raised, or a misspelt name, reads as 0.
    /// </summary>
    public int this[string hook] => Raised.GetValueOrDefault(hook);

    public void Attach(AdsManager ads)
    {
        Listen(ads.OnAdLoadedEvent, nameof(ads.OnAdLoadedEvent));
        Listen(ads.OnAdFailedToLoadEvent, nameof(ads.OnAdFailedToLoadEvent));
        Listen(ads.OnAdOpeningEvent, nameof(ads.OnAdOpeningEvent));
        Listen(ads.OnAdFailedToShowEvent, nameof(ads.OnAdFailedToShowEvent));
        Listen(ads.OnAdClosedEvent, nameof(ads.OnAdClosedEvent));
        Listen(ads.OnAdLeavingApplicationEvent, nameof(ads.OnAdLeavingApplicationEvent));
    }

    private void Listen(Engine.Ui.UiEvent hook, string name) => hook.AddListener(() =>
    {
        Raised[name] = Raised.GetValueOrDefault(name) + 1;
        Order.Add(name);
    });
}
