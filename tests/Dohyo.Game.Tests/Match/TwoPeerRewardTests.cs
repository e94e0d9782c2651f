using System.Text.Json;
using Dohyo.Game.Economy;
using Dohyo.Game.Match;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Match;

public sealed class TwoPeerRewardTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Fact]
    public async Task A_two_peer_match_won_2_to_1_reports_a_win_for_one_registered_user_and_a_loss_for_the_other_to_the_backend()
    {
        var (_, _, tokenA) = await backend.NewPlayerAsync("Hakuho");
        var (_, _, tokenB) = await backend.NewPlayerAsync("Kisenosato");
        using var match = TwoPeerMatch.Start(backend: backend.BaseAddress, tokenA: tokenA, tokenB: tokenB);
        var (a, b) = (match.A, match.B);

        // a takes round one, b round two, a the final round
        foreach (var (round, winner) in new[] { (1, a), (2, b), (3, a) })
        {
            match.RunUntilFight();
            match.Finishes(winner);
            match.RunUntilDecided(round);
            Assert.Equal(RoundController.WonText, winner.Match.wonAndLoseText!.Text);
        }

        match.PumpUntil(() => a.Reports.Count > 0 && b.Reports.Count > 0, "both results reported", 5);
        match.AssertSameDecisions();
        Assert.Equal([(0, 1), (1, 1), (1, 2)], b.Decisions.Select(d => (d.MyWins, d.TheirWins)));
        Assert.Equal([RewardManager.Won], a.Reports);
        Assert.Equal([RewardManager.Lost], b.Reports);

        // each peer's report reached the backend with its own user's token, and each account counts one match
        match.Pump(2);
        foreach (var (side, token, won) in new[] { (a, tokenA, true), (b, tokenB, false) })
        {
            var sent = Assert.Single(side.Wire!.To("api/update-match-winning"));
            Assert.Equal((token, won ? "1" : "2"), (sent.Field("UserTokenKey"), sent.Field("is_win")));
            var counts = JsonDocument.Parse(side.Wire.OutcomeOf(sent).Body).RootElement.GetProperty("updated_game_data");
            Assert.Equal((1, won ? 1 : 0), (counts.GetProperty("total_match_played").GetInt32(), counts.GetProperty("total_win").GetInt32()));
            Assert.Equal(won, TwoPeerMatch.Side.Pictured(side.Match.FinalWin));
            Assert.Equal(!won, TwoPeerMatch.Side.Pictured(side.Match.FinalLoose));
            Assert.False(TwoPeerMatch.Side.Pictured(side.Match.FinalWinGuest) || TwoPeerMatch.Side.Pictured(side.Match.FinalLooseGuest));
            Assert.Equal("1", side.Match.Totalmatch!.Text);

            // every count of the result panel shows the backend's figure, none the placeholder
            var reward = side.Game.Find<RewardManager>(includeInactive: true)!;
            Assert.All(new[] { reward.Totalmatch, reward.TotalWin, reward.Totalcoins, reward.TotalPoints },
                label => Assert.Matches("^[0-9][0-9,]*$", label!.Text));
        }

        // the winner display, then the claim button for the registered winner only and the main-menu button on both
        match.PumpUntil(() => a.Shown(a.Match.goToMainMenuButton) && b.Shown(b.Match.goToMainMenuButton), "the main-menu buttons", 15);
        Assert.True(a.Shown(a.Match.ClaimCoins));
        Assert.False(b.Shown(b.Match.ClaimCoins));

        // the buttons that show stand centred together: the loser's main-menu button alone in the middle
        b.Game.Step();
        var menu = b.Match.goToMainMenuButton!.GetComponent<Engine.Ui.UiRect>()!;
        Assert.Equal(menu.Canvas!.Rect.Center.X, menu.CanvasRect.Center.X, 1);
        var (claim, aMenu) = (a.Match.ClaimCoins!.GetComponent<Engine.Ui.UiRect>()!.CanvasRect, a.Match.goToMainMenuButton!.GetComponent<Engine.Ui.UiRect>()!.CanvasRect);
        Assert.True(claim.Right < aMenu.X, "the winner's claim and main-menu buttons overlap");
        Assert.Single(a.Wire!.To("api/update-match-winning"));
        Assert.Single(b.Wire!.To("api/update-match-winning"));
    }
}
