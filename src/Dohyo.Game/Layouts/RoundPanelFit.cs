using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Fits the round panel's card to what it shows: a slim band with the round's name alone for round one's
/// announcement, the full card for a round's or the match's result, and room for the notice under the match counts
/// when both show (a win by the other player leaving). The rule under the round's name shows only with a name.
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

    public UiRect? Card;

    public Label? Title;

    public SceneObject? Rule;

    public Label? Result;

    public Label? Notice;

    public SceneObject? Counts;

    /// <summary>The result pictures; any one shown needs the full card.</summary>
    public Picture?[] Pictures = [];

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
        Rule?.SetActive(Shows(Title));
        var height = !body && !notice ? BandHeight : counts && notice ? TallHeight : CardHeight;
        if (MathF.Abs(Card.SizeDelta.Y - height) > 0.01f)
        {
            Card.SizeDelta = new Vector2(Card.SizeDelta.X, height);
        }

        if (Notice?.GetComponent<UiRect>() is { } line)
        {
            line.AnchoredPosition = new Vector2(line.AnchoredPosition.X, counts ? NoticeUnderCounts : NoticeTop);
        }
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
