/*
 * Shows a full-screen shop card that can be closed only after a delay. Build creates the whole
 * tree once, wires the close button and calls Refresh, so the first frame is already right. From
 * then on Update advances one clock, which drives both the countdown and the bobbing portraits. A
 * permitted click only closes the ad; HouseAdViews takes the view away when a later Sync finds
 * that the ad is no longer showing.
 */
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Shop;
using static Dohyo.Game.Platform.Ads.HouseAds.HouseAdKit;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>
/// The house interstitial: the five fighters of the shop over the whole screen, under a rising red sun. Its close
/// control appears once the countdown in the corner has run out; until then nothing closes it.
/// </summary>
public sealed class HouseInterstitial : Component
{
    private InterstitialAd? _ad;
    private float _delay;
    private float _clock;
    private SceneObject? _countdown;
    private Picture? _countdownFill;
    private Label? _countdownText;
    private Button? _close;
    /// <summary>
    /// Each portrait keeps its resting place, so the bobbing is worked out from a fixed point and
    /// can't drift.
    /// </summary>
    private readonly List<(UiRect Rect, Vector2 Home)> _portraits = [];

    /// <summary>The close control is there to press.</summary>
    public bool CanClose => _close is { IsInteractive: true };

    /// <summary>Seconds until the close control appears.</summary>
    public float SecondsToClose => MathF.Max(0f, _delay - _clock);

    internal static SceneObject Build(SceneObject layer, InterstitialAd ad, float closeDelay)
    {
        var root = Box(layer, "AdInterstitial", Centre, Vector2.Zero, Vector2.Zero);
        // Replaces the zero-size placement from Box, so the view fills its layer.
        root.GetComponent<UiRect>()!.Fill();
        root.AddComponent<Blocker>().Color = new UiColor(0.02f, 0.01f, 0.03f, 0.9f);
        var view = root.AddComponent<HouseInterstitial>();
        view._ad = ad;
        // A negative delay counts as zero, and the close control is then there from the first
        // Refresh.
        view._delay = MathF.Max(0f, closeDelay);

        var card = Pic(root, "Card", SpriteCatalogue.Panel, Night, Centre, Vector2.Zero, new Vector2(1580, 900)).SceneObject;
        // a lacquered band under the title with a red sun at each end
        Pic(card, "Band", SpriteCatalogue.Rounded, Lacquer, Top, new Vector2(0, 54), new Vector2(1460, 150));
        Pic(card, "SunL", SpriteCatalogue.Circle, Crimson, Top, new Vector2(-640, 69), new Vector2(120, 120));
        Pic(card, "SunR", SpriteCatalogue.Circle, Crimson, Top, new Vector2(640, 69), new Vector2(120, 120));
        AdBadge(card, ad.IsTestAd, new Vector2(40, 14));
        Text(card, "Title", "FIVE FIGHTERS. ONE RING.", 76f, Paper, Top, new Vector2(0, 74), new Vector2(1120, 110), bold: true);
        Text(card, "Line", "Every wrestler in the shop has his own build, reach and temper. Which one is yours?", 32f, Gold,
            Top, new Vector2(0, 228), new Vector2(1400, 50));

        const float Width = 268f;
        const float Gap = 22f;
        // Centres the row on the card. With five fighters it is 5 x 268 + 4 x 22 = 1428 units
        // wide, so it starts at -714 and the tile centres run from -580 to 580.
        var start = -((ShopCatalogue.All.Count * Width) + ((ShopCatalogue.All.Count - 1) * Gap)) / 2f;
        foreach (var fighter in ShopCatalogue.All)
        {
            // The column comes from the fighter's Index and not from the loop's order, so the
            // indices must run from 0 without gaps for the row to stay even and centred.
            var x = start + (fighter.Index * (Width + Gap)) + (Width / 2f);
            var tile = Pic(card, $"Fighter{fighter.Index}", SpriteCatalogue.Rounded, Indigo, Top, new Vector2(x, 320), new Vector2(Width, 380)).SceneObject;
            var portrait = Pic(tile, "Portrait", fighter.Portrait, UiColor.White, Top, new Vector2(0, 24), new Vector2(200, 200));
            // Must come after Pic has placed the portrait, as the position read here becomes its
            // home.
            view._portraits.Add((portrait.Rect, portrait.Rect.AnchoredPosition));
            Text(tile, "Name", fighter.Name.ToUpperInvariant(), 38f, Paper, Top, new Vector2(0, 236), new Vector2(Width, 50), bold: true);
            Text(tile, "Build", string.Create(CultureInfo.InvariantCulture, $"{fighter.Height:0.0#} m \u00b7 {fighter.Weight:0.#} kg"), 24f, Muted,
                Top, new Vector2(0, 286), new Vector2(Width, 34));
            var price = Box(tile, "Price", Top, new Vector2(0, 326), new Vector2(Width, 44));
            // A fighter the player has from the start gets a plain word; the others get a coin, a
            // price and a lock.
            if (fighter.UnlockedByDefault)
            {
                Text(price, "Text", "YOURS", 30f, Gold, Centre, Vector2.Zero, new Vector2(Width, 44), bold: true);
            }
            else
            {
                Pic(price, "Coin", SpriteCatalogue.Coin, UiColor.White, Centre, new Vector2(-64, 0), new Vector2(38, 38));
                Text(price, "Text", HouseAdCopy.Price(fighter), 30f, Gold, Centre, new Vector2(30, 0), new Vector2(130, 44), TextAlignment.Left, bold: true);
                Pic(tile, "Lock", SpriteCatalogue.Lock, Gold.WithAlpha(0.8f), TopRight, new Vector2(-16, 16), new Vector2(40, 40));
            }
        }

        var call = Box(card, "Call", Bottom, new Vector2(0, -64), new Vector2(900, 80));
        Pic(call, "StarL", SpriteCatalogue.Star, Gold, Left, Vector2.Zero, new Vector2(56, 56));
        Pic(call, "StarR", SpriteCatalogue.Star, Gold, Right, Vector2.Zero, new Vector2(56, 56));
        Text(call, "Text", "IN THE SHOP NOW", 46f, Gold, Centre, Vector2.Zero, new Vector2(760, 80), bold: true);

        // the corner shows a countdown until the close control takes its place
        view._countdown = Box(root, "AdCloseCountdown", TopRight, new Vector2(-36, 36), new Vector2(92, 92));
        var back = view._countdown.AddComponent<Picture>();
        back.SpriteId = SpriteCatalogue.Circle;
        back.Color = new UiColor(0.2f, 0.18f, 0.26f);
        back.RaycastTarget = false;
        view._countdownFill = Pic(view._countdown, "Fill", null, Gold.WithAlpha(0.55f), Centre, Vector2.Zero, new Vector2(84, 84));
        view._countdownFill.FillMethod = FillMethod.Radial;
        view._countdownText = Text(view._countdown, "Seconds", "", 40f, Paper, Centre, Vector2.Zero, new Vector2(92, 92), bold: true);

        view._close = CloseButton(root, "AdCloseButton");
        view._close.Click.AddListener(view.CloseClicked);
        // Sets the countdown's text and hides one of the two corner controls before the first
        // Update; without it both would be active and the number blank.
        view.Refresh();
        return root;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running when the game's time is slowed or stopped.
        _clock += Context.Time.UnscaledDeltaTime;
        Refresh();
        for (var i = 0; i < _portraits.Count; i++)
        {
            var (rect, home) = _portraits[i];
            // Each portrait moves up to 8 units either way in about 2.6 seconds, and trails the
            // one before it by 0.7 radians, about 0.3 seconds, so a wave runs along the row.
            rect.AnchoredPosition = home + new Vector2(0, MathF.Sin((_clock * 2.4f) - (i * 0.7f)) * 8f);
        }
    }

    private void Refresh()
    {
        // The close control and the countdown share the same corner, so this one test switches
        // both and exactly one is active.
        var open = _clock >= _delay;
        _close!.SceneObject.SetActive(open);
        _countdown!.SetActive(!open);
        if (!open)
        {
            // Rounding up keeps the number at 1 or more while the player waits: with a delay of 5
            // and the clock at 1.2, the 3.8 seconds left read as 4.
            _countdownText!.Text = ((int)MathF.Ceiling(_delay - _clock)).ToString(CultureInfo.InvariantCulture);
            _countdownFill!.FillAmount = _delay > 0f ? _clock / _delay : 1f;
        }
    }

    private void CloseClicked()
    {
        // Tests the clock again, so an early click does nothing even if it reaches the button.
        if (_clock >= _delay)
        {
            _ad?.Close();
        }
    }
}
