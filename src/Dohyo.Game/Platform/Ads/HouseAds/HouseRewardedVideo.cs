/*
 * Plays a fake video from a single clock and pays the reward at its end. Build creates the tree
 * with the ad and length set first, then calls Refresh to fill in the texts and positions. Each
 * Update advances the clock, calls the ad's Earn when the length is crossed, and refreshes the
 * bar, texts and animation. Animate derives the whole picture from the clock alone, so a slow
 * frame skips ahead without leaving anything out of step. The close button goes straight to the ad
 * at any time.
 */
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using static Dohyo.Game.Platform.Ads.HouseAds.HouseAdKit;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>
/// The house rewarded video: an animated card of two fighters charging each other under falling coins, with a
/// progress bar and the seconds left. It pays when the bar is full; the close control is there from the start,
/// and closing before the end pays nothing.
/// </summary>
public sealed class HouseRewardedVideo : Component
{
    /// <summary>Seconds of one charge, clash and step back of the two fighters.</summary>
    public const float BoutSeconds = 3f;

    private static readonly string[] Captions = ["TRAIN HARD", "WIN BOUTS", "EARN COINS"];

    /// <summary>
    /// The column, speed and phase are fixed when the coin is built; Animate works out its place
    /// from them and the clock.
    /// </summary>
    private readonly List<(Picture Coin, float X, float Speed, float Phase)> _coins = [];
    private RewardedAd? _ad;
    private float _length;
    private float _clock;
    private UiRect? _east;
    private UiRect? _west;
    private Picture? _flash;
    private readonly List<Picture> _stars = [];
    private Label? _caption;
    private Picture? _progress;
    private Label? _remaining;
    private Label? _hint;
    private SceneObject? _earned;

    /// <summary>How far the video has played, 0 to 1.</summary>
    public float Progress => _length > 0f ? Math.Clamp(_clock / _length, 0f, 1f) : 1f;

    /// <summary>The video has played to its end (and paid).</summary>
    public bool Finished => _clock >= _length;

    internal static SceneObject Build(SceneObject layer, RewardedAd ad, float length)
    {
        var root = Box(layer, "AdRewarded", Centre, Vector2.Zero, Vector2.Zero);
        root.GetComponent<UiRect>()!.Fill();
        root.AddComponent<Blocker>().Color = new UiColor(0.02f, 0.01f, 0.03f, 0.92f);
        var view = root.AddComponent<HouseRewardedVideo>();
        view._ad = ad;
        view._length = MathF.Max(0f, length);

        var card = Pic(root, "Card", SpriteCatalogue.Panel, Night, Centre, Vector2.Zero, new Vector2(1400, 920)).SceneObject;
        AdBadge(card, ad.IsTestAd, new Vector2(40, 38));
        // The text starts 22 units after the badge, which begins at 40: 40 + 128 + 22 = 190 for a
        // test ad, 40 + 60 + 22 = 122 otherwise.
        Text(card, "Kind", "REWARDED VIDEO", 30f, Gold, TopLeft, new Vector2(ad.IsTestAd ? 190 : 122, 34), new Vector2(500, 42), TextAlignment.Left, bold: true);
        // Halves round away from zero, so 2.5 becomes 3. Refresh rounds the same way, and the two
        // must agree or the card would show two different amounts.
        var amount = (int)Math.Round(ad.Reward.Amount, MidpointRounding.AwayFromZero);
        var reward = Box(card, "Reward", TopRight, new Vector2(-44, 30), new Vector2(420, 50));
        Pic(reward, "Coin", SpriteCatalogue.Coin, UiColor.White, Right, Vector2.Zero, new Vector2(48, 48));
        Text(reward, "Text", $"Reward: {HouseAdCopy.Coins(amount)} {ad.Reward.Type}", 30f, Paper, Right, new Vector2(-62, 0), new Vector2(360, 50), TextAlignment.Right, bold: true);

        // the video: a night hall, the ring's straw edge and two fighters
        var video = Pic(card, "Video", SpriteCatalogue.Rounded, Indigo, Top, new Vector2(0, 100), new Vector2(1280, 600)).SceneObject;
        Pic(video, "Moon", SpriteCatalogue.Circle, Crimson.WithAlpha(0.75f), Top, new Vector2(0, 40), new Vector2(300, 300));
        Pic(video, "Ring", SpriteCatalogue.Rounded, Straw, Bottom, new Vector2(0, -70), new Vector2(1040, 96));
        Pic(video, "RingTop", SpriteCatalogue.Rounded, new UiColor(0.63f, 0.5f, 0.3f), Bottom, new Vector2(0, -150), new Vector2(980, 26));
        for (var i = 0; i < 9; i++)
        {
            var coin = Pic(video, $"FallingCoin{i}", SpriteCatalogue.Coin, UiColor.White, TopLeft, Vector2.Zero, new Vector2(54, 54));
            // Columns run from 90 to 1138 in steps of 131. The remainder spreads the speeds
            // unevenly between 150 and 229 units a second, so the coins don't fall in a line.
            view._coins.Add((coin, 90f + (i * 131f), 150f + ((i * 37) % 90), i * 0.37f));
        }

        view._flash = Pic(video, "Flash", SpriteCatalogue.Circle, Paper.WithAlpha(0f), Bottom, new Vector2(0, -180), new Vector2(260, 260));
        for (var i = 0; i < 3; i++)
        {
            // Gives an arch: the outer stars stand 120 units to each side at -340, the middle one
            // higher at -400.
            var star = Pic(video, $"Star{i}", SpriteCatalogue.Star, Gold, Bottom, new Vector2((i - 1) * 120, -400 + (Math.Abs(i - 1) * 60)), new Vector2(70, 70));
            view._stars.Add(star);
        }

        // The zero positions here are replaced by Animate before Build returns.
        view._east = Pic(video, "East", SpriteCatalogue.Portrait(4), UiColor.White, Bottom, Vector2.Zero, new Vector2(250, 250)).Rect;
        view._west = Pic(video, "West", SpriteCatalogue.Portrait(2), UiColor.White, Bottom, Vector2.Zero, new Vector2(250, 250)).Rect;
        view._caption = Text(video, "Caption", Captions[0], 72f, Paper, TopLeft, new Vector2(40, 28), new Vector2(700, 90), TextAlignment.Left, bold: true);

        // Created last inside the video and at its full size, so it covers the fighters and coins
        // once it is switched on.
        view._earned = Pic(video, "Earned", SpriteCatalogue.Rounded, new UiColor(0.05f, 0.04f, 0.1f, 0.94f), Centre, Vector2.Zero, new Vector2(1280, 600)).SceneObject;
        Pic(view._earned, "Coin", SpriteCatalogue.Coin, UiColor.White, Centre, new Vector2(0, -110), new Vector2(190, 190));
        Text(view._earned, "Amount", $"+{HouseAdCopy.Coins(amount)} {ad.Reward.Type.ToUpperInvariant()}", 92f, Gold, Centre, new Vector2(0, 70), new Vector2(1000, 110), bold: true);
        Text(view._earned, "Title", "REWARD EARNED", 40f, Paper, Centre, new Vector2(0, 160), new Vector2(1000, 60), bold: true);
        view._earned.SetActive(false);

        Pic(card, "Track", SpriteCatalogue.Bar, new UiColor(0.2f, 0.18f, 0.3f), TopLeft, new Vector2(60, 734), new Vector2(1180, 30));
        // Lies exactly over the track, which shows through wherever the bar is not yet filled.
        view._progress = Pic(card, "Progress", SpriteCatalogue.Bar, Gold, TopLeft, new Vector2(60, 734), new Vector2(1180, 30));
        view._progress.FillMethod = FillMethod.Horizontal;
        view._remaining = Text(card, "Remaining", "", 32f, Paper, TopRight, new Vector2(-60, 726), new Vector2(100, 46), TextAlignment.Right, bold: true);
        view._hint = Text(card, "Hint", "", 30f, Muted, TopLeft, new Vector2(60, 800), new Vector2(1280, 50), TextAlignment.Left);

        CloseButton(root, "AdCloseButton").Click.AddListener(view.CloseClicked);
        // Needs the ad and every widget field set, as Refresh and Animate use them without null
        // checks.
        view.Refresh();
        return root;
    }

    protected override void Update()
    {
        // Read before the clock moves, so Earn is called only in the frame that crosses the end,
        // for example from 29.99 to 30.01 in a 30-second video. Earn itself also refuses a second
        // payment.
        var wasFinished = Finished;
        _clock += Context.Time.UnscaledDeltaTime;
        if (!wasFinished && Finished)
        {
            _ad?.Earn();
        }

        Refresh();
    }

    private void Refresh()
    {
        _progress!.FillAmount = Progress;
        var left = MathF.Max(0f, _length - _clock);
        // Rounds up, so 12.3 seconds left reads 0:13 and the count reaches zero only at the end.
        _remaining!.Text = string.Create(CultureInfo.InvariantCulture, $"0:{(int)MathF.Ceiling(left):00}");
        var amount = HouseAdCopy.Coins((int)Math.Round(_ad!.Reward.Amount, MidpointRounding.AwayFromZero));
        _hint!.Text = Finished
            ? $"Reward earned: {amount} {_ad.Reward.Type} are yours. Close the ad to go on."
            : $"Watch to the end to earn {amount} {_ad.Reward.Type}. Close it now and the reward is lost.";
        _earned!.SetActive(Finished);
        _remaining.SceneObject.SetActive(!Finished);
        Animate();
    }

    private void Animate()
    {
        // the two charge from the sides, meet in the middle with a flash and stars, and step back
        var phase = (_clock % BoutSeconds) / BoutSeconds;
        // Reach is 0 at the sides and 1 at the meeting point. In a bout of 3 seconds the fighters
        // charge for 1.35 seconds, hold until 1.8 and step back over the last 1.2.
        var reach = phase < 0.45f ? Ease(phase / 0.45f) : phase < 0.6f ? 1f : 1f - Ease((phase - 0.6f) / 0.4f);
        // Runs from 470 at the sides to 140 at the clash; the west fighter uses the same value
        // negated.
        var x = 470f - (reach * 330f);
        // A hop of up to 10 units that dies away as reach nears 1, so the fighters stand still in
        // the clash. Sine here and cosine below keep their steps out of time with each other.
        _east!.AnchoredPosition = new Vector2(x, -110 - (MathF.Abs(MathF.Sin(_clock * 9f)) * 10f * (1f - reach)));
        _west!.AnchoredPosition = new Vector2(-x, -110 - (MathF.Abs(MathF.Cos(_clock * 9f)) * 10f * (1f - reach)));
        // Jumps to 1 at phase 0.42, just before the fighters meet, and falls evenly to 0 at 0.7;
        // at 0.56 it is 0.5. The flash and the stars share it.
        var clash = phase is >= 0.42f and < 0.7f ? 1f - ((phase - 0.42f) / 0.28f) : 0f;
        _flash!.Color = Paper.WithAlpha(clash * 0.7f);
        for (var i = 0; i < _stars.Count; i++)
        {
            _stars[i].Color = Gold.WithAlpha(clash);
        }

        // One caption per bout, starting over after the last: at 7 seconds the index is 2, and at
        // 9 it is 0 again.
        _caption!.Text = Captions[(int)(_clock / BoutSeconds) % Captions.Length];
        for (var i = 0; i < _coins.Count; i++)
        {
            // the coins fall inside the picture and fade in at its top and out at its foot
            const float Travel = 546f;
            var (coin, column, speed, offset) = _coins[i];
            // The phase gives each coin a head start of four times its value in seconds: coin 1
            // begins 1.48 x 187, about 277 units down. The remainder sends a coin back to the top
            // after 546 units, the video's height of 600 less the coin's 54.
            var y = (_clock + (offset * 4f)) * speed % Travel;
            coin.Rect.AnchoredPosition = new Vector2(column + (MathF.Sin((_clock * 2f) + offset) * 14f), y);
            // Opacity grows over the first 60 units and shrinks over the last 60, so 30 units down
            // gives 0.5. Faded caps the rest at 1, and the jump back to the top happens unseen.
            coin.Color = Faded(UiColor.White, MathF.Min(y, Travel - y) / 60f);
        }
    }

    /// <summary>
    /// Starts fast and slows towards the end: 0 gives 0, 0.5 gives 0.75 and 1 gives 1.
    /// </summary>
    private static float Ease(float t) => 1f - ((1f - t) * (1f - t));

    private void CloseClicked() => _ad?.Close();
}
