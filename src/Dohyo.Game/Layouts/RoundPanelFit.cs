using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Fits the round panel's card to what it shows: a slim band with the round's name alone for round one's
/// announcement, the full card for a round's or the match's result, and room for the notice under the match counts
/// when both show (a win by the other player leaving). The rule under the round's name shows only with a name; without
/// a name (the match's result) the banner, the counts and the notice move up into its place and the card is that much shorter.
/// </summary>
public sealed class RoundPanelFit : Component
{
    /// <summary>The card's height with the round's name alone.</summary>
    public float BandHeight = 116f;

    public float CardHeight = 340f;

    /// <summary>The card's height with the match counts and the notice under them.</summary>
    public float TallHeight = 400f;

    /// <summary>Where the notice stands on the card, and where it goes under the match counts.</summary>
    public float NoticeTop = 262f;

    public float NoticeUnderCounts = 338f;

    /// <summary>How far the match's result moves up when the round's name is blank: the name's line and its rule.</summary>
    public float TitleLift = 66f;

    /// <summary>How much shorter the card is with the banner alone (a guest's match result: no counts, no notice).</summary>
    public float BannerAloneTrim = 74f;

    public UiRect? Card;

    public Label? Title;

    public SceneObject? Rule;

    public Label? Result;

    public Label? Notice;

    public SceneObject? Counts;

    /// <summary>The result pictures; any one shown needs the full card.</summary>
    public Picture?[] Pictures = [];

    /// <summary>The match's result banners, which move up with the counts when the round's name is blank.</summary>
    public Picture?[] Banners = [];

    private float[]? _bannerTops;
    private float _countsTop = float.NaN;

    /// <summary>Sets the card up for what it shows now; the layout calls it once built.</summary>
    public void Arrange()
    {
        if (Card is null)
        {
            return;
        }

        var counts = Counts is { ActiveSelf: true };
        var notice = Shows(Notice);
        var body = Shows(Result) || counts || AnyPictured();
        var titled = Shows(Title);
        Rule?.SetActive(titled);
        var height = !body && !notice ? BandHeight : counts && notice ? TallHeight : CardHeight;

        // the match's result has no round name above it: nothing stands where the name would
        var bannered = AnyBanner();
        var lift = !titled && body && bannered ? TitleLift : 0f;
        height -= lift + (bannered && !counts && !notice ? BannerAloneTrim : 0f);
        if (MathF.Abs(Card.SizeDelta.Y - height) > 0.01f)
        {
            Card.SizeDelta = new Vector2(Card.SizeDelta.X, height);
        }

        if (Notice?.GetComponent<UiRect>() is { } line)
        {
            SetTop(line, (counts ? NoticeUnderCounts : NoticeTop) - lift);
        }

        _bannerTops ??= [.. Banners.Select(b => b?.GetComponent<UiRect>()?.AnchoredPosition.Y ?? 0f)];
        for (var i = 0; i < Banners.Length; i++)
        {
            if (Banners[i]?.GetComponent<UiRect>() is { } banner)
            {
                SetTop(banner, _bannerTops[i] - lift);
            }
        }

        if (Counts?.GetComponent<UiRect>() is { } row)
        {
            _countsTop = float.IsNaN(_countsTop) ? row.AnchoredPosition.Y : _countsTop;
            SetTop(row, _countsTop - lift);
        }
    }

    private static void SetTop(UiRect rect, float top)
    {
        if (MathF.Abs(rect.AnchoredPosition.Y - top) > 0.01f)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top);
        }
    }

    private bool AnyBanner()
    {
        foreach (var banner in Banners)
        {
            if (banner is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    protected override void LateUpdate() => Arrange();

    private bool AnyPictured()
    {
        foreach (var picture in Pictures)
        {
            if (picture is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static bool Shows(Label? label) => label is not null && !string.IsNullOrWhiteSpace(label.Text);
}
