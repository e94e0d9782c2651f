using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using static Dohyo.Game.Platform.Ads.HouseAds.HouseAdKit;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>
/// The house banner: a lacquered strip at the bottom of the screen that shows the shop's fighters and the ways to
/// earn coins in turn, a new message every few seconds with a short cross-fade. A click opens it and, as a house
/// ad keeps the player in the game, closes it again.
/// </summary>
public sealed class HouseBanner : Component
{
    /// <summary>Seconds each message stays.</summary>
    public const float MessageSeconds = 4f;

    /// <summary>The standard banner's 320 by 50 points at the density of a phone held sideways, in canvas units.</summary>
    public static readonly Vector2 Size = new(832, 130);

    private const float FadeSeconds = 0.35f;

    private BannerView? _ad;
    private Picture? _portrait;
    private Picture? _coin;
    private Label? _headline;
    private Label? _line;
    private float _clock;

    /// <summary>Index of the message on show in <see cref="HouseAdCopy.BannerMessages"/>.</summary>
    public int Message { get; private set; }

    public string Headline => _headline?.Text ?? "";

    internal static SceneObject Build(SceneObject layer, BannerView ad)
    {
        var anchor = ad.Position == AdPosition.Top ? Top : Bottom;
        var root = Box(layer, "AdBanner", anchor, new Vector2(0, ad.Position == AdPosition.Top ? 8 : -8), Size);
        var face = root.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Panel;
        face.Color = Lacquer.WithAlpha(0.97f);
        var button = root.AddComponent<Button>();
        button.PressedTint = new UiColor(0.9f, 0.9f, 0.9f);

        var banner = root.AddComponent<HouseBanner>();
        banner._ad = ad;
        button.Click.AddListener(banner.Clicked);

        Pic(root, "Glow", SpriteCatalogue.Circle, Crimson.WithAlpha(0.55f), Left, new Vector2(8, 0), new Vector2(124, 124));
        banner._portrait = Pic(root, "Portrait", SpriteCatalogue.Portrait(1), UiColor.White, Left, new Vector2(18, 0), new Vector2(104, 104));
        banner._coin = Pic(root, "Coin", SpriteCatalogue.Coin, UiColor.White, Left, new Vector2(30, 0), new Vector2(80, 80));
        banner._headline = Text(root, "Headline", "", 36f, Paper, TopLeft, new Vector2(150, 16), new Vector2(480, 50), TextAlignment.Left, bold: true);
        banner._line = Text(root, "Line", "", 24f, Gold, TopLeft, new Vector2(152, 70), new Vector2(480, 40), TextAlignment.Left);

        var action = Pic(root, "Action", SpriteCatalogue.Rounded, Gold, Right, new Vector2(-22, 0), new Vector2(180, 72));
        Pic(action.SceneObject, "Coin", SpriteCatalogue.Coin, UiColor.White, Left, new Vector2(12, 0), new Vector2(44, 44));
        Text(action.SceneObject, "Text", "SHOP", 32f, Ink, Left, new Vector2(66, 0), new Vector2(104, 60), TextAlignment.Left, bold: true);
        AdBadge(root, ad.IsTestAd, new Vector2(-6, -14));

        banner.ShowMessage(0);
        return root;
    }

    protected override void Update()
    {
        _clock += Context.Time.UnscaledDeltaTime;
        if (_clock >= MessageSeconds)
        {
            _clock -= MessageSeconds;
            ShowMessage((Message + 1) % HouseAdCopy.BannerMessages.Count);
        }

        // the words fade out before a change and back in after it
        var edge = MathF.Min(_clock, MessageSeconds - _clock);
        var alpha = Math.Clamp(edge / FadeSeconds, 0f, 1f);
        _headline!.Color = Faded(Paper, alpha);
        _line!.Color = Faded(Gold, alpha);
        _portrait!.Color = Faded(UiColor.White, alpha);
        _coin!.Color = Faded(UiColor.White, alpha);
    }

    private void ShowMessage(int index)
    {
        Message = index;
        var (headline, line, fighter) = HouseAdCopy.BannerMessages[index];
        _headline!.Text = headline;
        _line!.Text = line;
        _portrait!.SceneObject.SetActive(fighter >= 0);
        _coin!.SceneObject.SetActive(fighter < 0);
        if (fighter >= 0)
        {
            _portrait.SpriteId = SpriteCatalogue.Portrait(fighter);
        }
    }

    private void Clicked()
    {
        if (_ad is { IsVisible: true })
        {
            _ad.Provider.BannerClicked(_ad);
        }
    }
}
