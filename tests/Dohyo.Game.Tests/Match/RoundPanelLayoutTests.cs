/*
 * Checks the size and contents of the card that carries round and match results, using the
 * laid-out canvas rectangles. A SoloMatch is brought to the announcement, a round result, a
 * disconnection or the match result, and one more step follows before measuring so that the layout
 * matches the new content. Guests see no match counts, so the tests with a guest flag expect a
 * different arrangement for them.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Layouts;

namespace Dohyo.Game.Tests.Match;

public sealed class RoundPanelLayoutTests
{
    [Fact]
    public void Round_ones_announcement_is_a_slim_band_and_a_round_result_the_full_card()
    {
        using var match = SoloMatch.Start();
        match.RunUntilMatchStart();
        match.Game.Step();
        var card = Card(match);
        Assert.True(match.Shown(match.Match.gameOverroundScreen));
        // The band's and the card's heights are read from a fresh RoundPanelFit, so changing its
        // defaults does not break the test.
        Assert.Equal(new RoundPanelFit().BandHeight, card.SizeDelta.Y);

        match.QuietFight();
        match.PlayerOneFinishes();
        match.RunUntilRoundOver(1);
        match.Game.Step();
        Assert.Equal(new RoundPanelFit().CardHeight, card.SizeDelta.Y);
        AssertInside(match.Match.notificationText!, card);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_by_disconnection_shows_its_notice_clear_of_the_match_counts_and_inside_the_card(bool guest)
    {
        using var match = SoloMatch.Start(guest: guest);
        match.QuietFight();

        // the other fighter leaves, as the room service removes it when its owner goes
        match.Game.Run(() => Component.Destroy(match.Computer.SceneObject));
        match.RunUntil(() => match.Match.notificationText!.Text == " Opponent is disconnected", "the win by disconnection", 1);
        match.Game.Step();

        var card = Card(match);
        var notice = match.Match.notificationText!.GetComponent<UiRect>()!.CanvasRect;
        // The counts block is two levels above the total's label; hiding that block hides all its
        // labels together.
        var counts = match.Match.Totalmatch!.SceneObject.Parent!.Parent!;
        Assert.Equal(!guest, counts.ActiveInHierarchy);
        // Labels are searched under the counts block, so one added there later is checked against
        // the notice as well.
        foreach (var label in match.Game.FindAll<Label>().Where(l => l.Transform.IsChildOf(counts.Transform)))
        {
            Assert.False(Overlap(label.GetComponent<UiRect>()!.CanvasRect, notice), $"the notice lies over '{label.Text}'");
        }

        AssertInside(match.Match.notificationText!, card);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_match_result_has_no_empty_line_above_its_banner_and_its_counts_stay_inside_the_card(bool guest)
    {
        using var match = SoloMatch.Start(guest: guest);
        match.QuietFight();
        match.PlayerOneFinishes();
        match.RunUntilRoundOver(1);
        var card = Card(match);
        // The banner's position in an ordinary round result is kept as the measure for the match
        // result, where it has to sit higher.
        var roundBanner = match.Match.FinalWin!.GetComponent<UiRect>()!.AnchoredPosition.Y;
        // A second round won by player one decides the match, so the same two calls are repeated
        // before waiting for a report.
        match.QuietFight();
        match.PlayerOneFinishes();
        match.RunUntil(() => match.Reports.Count > 0, "the match result", 15);
        match.Game.Step();

        // the round's name is blank at the match's result: the banner takes its place at the card's top
        Assert.True(string.IsNullOrWhiteSpace(match.Match.roundText!.Text));
        var banner = (guest ? match.Match.FinalWinGuest : match.Match.FinalWin)!;
        Assert.True(banner.Enabled);
        var (face, top) = (card.CanvasRect, banner.GetComponent<UiRect>()!.CanvasRect);
        // The gap above the banner must be less than half its offset in a round result. With an
        // offset of 80, the banner may start at most 39 below the card's top.
        Assert.InRange(top.Y - face.Y, 0f, (roundBanner / 2f) - 1f);
        var counts = match.Match.Totalmatch!.SceneObject.Parent!.Parent!;
        Assert.Equal(!guest, counts.ActiveInHierarchy);
        // For a guest the banner is the lowest thing shown, since the counts are hidden; otherwise
        // it is the counts block.
        var lowest = guest ? top : counts.GetComponent<UiRect>()!.CanvasRect;
        Assert.True(lowest.Y >= top.Bottom - 1f || guest, $"the counts at {lowest} lie over the banner at {top}");
        // The content must end inside the card and less than 40 above its lower edge, so a card
        // that is too tall fails as well as one too short.
        Assert.True(lowest.Bottom <= face.Bottom && face.Bottom - lowest.Bottom < 40f, $"the card at {face} does not fit what it shows (down to {lowest.Bottom})");
    }

    /// <summary>
    /// The card is reached as the parent of the round's name label, so moving that label in the
    /// hierarchy breaks these tests.
    /// </summary>
    private static UiRect Card(SoloMatch match) => match.Match.roundText!.SceneObject.Parent!.GetComponent<UiRect>()!;

    private static void AssertInside(Label label, UiRect card)
    {
        // Only the vertical extent is compared; Y grows downwards, so Bottom is the larger value.
        var (line, face) = (label.GetComponent<UiRect>()!.CanvasRect, card.CanvasRect);
        Assert.True(line.Y >= face.Y && line.Bottom <= face.Bottom, $"'{label.Text}' at {line} is outside the card at {face}");
    }

    /// <summary>
    /// Two rectangles overlap when their spans cross on both axes. The comparisons are strict, so
    /// one that ends at 10 and another that begins at 10 merely touch and do not count.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
