/*
 * Plays solo matches to their end and checks the round panel, the stars, the reported status and
 * what is shown afterwards. A test forces each round's outcome with PlayerOneFinishes,
 * ComputerFinishes or an equal time-out, then waits for the round to be over before it goes on.
 * Match.Reports collects the results: status 1 is a win and 2 a loss, and one match must report
 * once. Delays are differences between the moments RunUntil returns, checked to within a frame or
 * two.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Tests.Match;

public sealed class MatchResultTests
{
    private const double Frame = SoloMatch.Frame;

    [Fact]
    public void Two_won_rounds_decide_the_match_without_a_final_round_report_one_win_and_run_the_winner_display()
    {
        // The character numbers return below as indexes: the winner display must animate left
        // figure 2 for the human and right figure 4 for the computer.
        using var match = SoloMatch.Start(human: 2, computer: 4);
        var ui = match.Match;
        match.QuietFight();
        match.PlayerOneFinishes();
        var first = match.RunUntilRoundOver(1);

        Assert.Equal(RoundController.WonText, ui.wonAndLoseText!.Text);
        Assert.Equal("Round One", ui.roundText!.Text);
        Assert.Equal("Second round is about to start", ui.notificationText!.Text);
        Assert.True(SoloMatch.Shown(ui.Win));
        Assert.False(SoloMatch.Shown(ui.Loose));
        Assert.True(ui.playerUiInfo1.playerwinPTS![0].SceneObject.ActiveSelf);
        Assert.False(ui.playerUiInfo1.playerwinPTS[1].SceneObject.ActiveSelf);
        // The fighter's first child is hidden while the round panel is up and has to be back when
        // the next fight starts.
        Assert.False(match.Human.Transform.GetChild(0).SceneObject.ActiveSelf);

        // the next fight 9.5 s after the round panel: 2 s rest, 1.5 s reset, 3 s wait and 3 s countdown
        var second = match.RunUntilFight() - first;
        Assert.InRange(second, 9.5 - Frame, 9.5 + Frame);
        Assert.Equal("Round Two", ui.roundTextUI!.Text);
        Assert.Equal((100, 100), (match.Human.health, match.Computer.health));
        Assert.True(match.Human.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The counter stands at 1 during round two and at 2 once the match is decided, so at these
        // points it equals the rounds finished.
        Assert.Equal(1, ui.gameroundCounter);
        Assert.Empty(match.Reports);

        // The start of a round switches the driver on again, so it has to be turned off anew or
        // the computer could act before the forced finish.
        match.Driver.Enabled = false;
        match.Driver.ActiveAI = false;
        match.Engage();
        match.PlayerOneFinishes();
        var decided = match.RunUntilRoundOver(2);
        match.RunUntil(() => match.Reports.Count > 0, "the match result", 5);
        // The report follows the round's end by 2 s, with one frame allowed early and two late.
        Assert.InRange(match.Reports[0].At - decided, 2 - Frame, 2 + (2 * Frame));
        Assert.Equal(1, match.Reports[0].Status);
        Assert.True(ui.playerUiInfo1.playerwinPTS[1].SceneObject.ActiveSelf);
        Assert.True(SoloMatch.Shown(ui.FinalWin));
        Assert.False(SoloMatch.Shown(ui.FinalLoose) || SoloMatch.Shown(ui.FinalWinGuest) || SoloMatch.Shown(ui.FinalLooseGuest));
        // The round's own picture and texts give way to the final picture, so the two results
        // never stand on the screen together.
        Assert.False(SoloMatch.Shown(ui.Win));
        Assert.Equal(" ", ui.wonAndLoseText.Text);
        Assert.Equal(" ", ui.roundText.Text);
        Assert.Equal(" ", ui.notificationText.Text);
        Assert.True(match.Shown(ui.Totalmatch!.SceneObject.Parent!.Parent) && match.Shown(ui.Totalwin!.SceneObject.Parent!.Parent));
        Assert.False(match.Shown(ui.Canvas));

        // the winner display takes the screen 5 s after the decision for 4.6 s; then the buttons
        var winner = match.Rounds.WinnerPlayer!;
        var display = winner.Transform.GetChild(0).SceneObject.GetComponent<PlayerHandShake>()!;
        Assert.True(winner.ActiveSelf);
        Assert.Equal(PlayerHandShake.EntryState, display.AnimPlayersLeft[2].GetCurrentStateName());
        Assert.Equal(PlayerHandShake.DizzyIdleState, display.AnimPlayersRight[4].GetCurrentStateName());
        // Comparing the whole filtered list proves that the winner's figure is active and that the
        // other left figures are not.
        Assert.Equal([display.AnimPlayersLeft[2]], display.AnimPlayersLeft.Where(a => a.SceneObject.ActiveSelf));
        // Counted from the report: the match cameras go off at 5 s and come back at 5 + 4.6 = 9.6
        // s.
        var off = match.RunUntil(() => !display.OffCamera!.ActiveSelf, "the winner figures on screen", 10) - match.Reports[0].At;
        Assert.InRange(off, 5 - Frame, 5 + Frame);
        // The way to the main menu stays closed until the winner display has ended.
        Assert.False(match.Shown(ui.goToMainMenuButton));
        var back = match.RunUntil(() => display.OffCamera!.ActiveSelf, "the match cameras back", 10) - match.Reports[0].At;
        Assert.InRange(back, 9.6 - Frame, 9.6 + Frame);
        Assert.False(winner.ActiveSelf);
        Assert.True(match.Shown(ui.Canvas));
        Assert.True(match.Shown(ui.ClaimCoins));
        Assert.True(match.Shown(ui.goToMainMenuButton));

        // Twenty more seconds would expose a second report or a third round started by mistake.
        match.Game.Advance(20);
        Assert.Single(match.Reports);
        Assert.Equal(2, ui.gameroundCounter);
        Assert.False(ui.MatchStarted);
    }

    /// <summary>
    /// The player takes round one and the computer round two, so the final alone decides: status 1
    /// if the player wins it, 2 if not.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void One_round_each_leads_to_the_final_round_whose_outcome_decides_the_match(bool playerWinsFinal, int status)
    {
        using var match = SoloMatch.Start();
        var ui = match.Match;
        match.QuietFight();
        match.PlayerOneFinishes();
        match.RunUntilRoundOver(1);
        match.RunUntilFight();
        match.Driver.Enabled = false;
        match.Driver.ActiveAI = false;
        match.Engage();
        match.ComputerFinishes();
        var second = match.RunUntilRoundOver(2);

        // The result text and the notice of the final round are waited for one after the other,
        // because the notice may come up to 3 s later.
        match.RunUntil(() => ui.wonAndLoseText!.Text == RoundController.LostText, "round two's result", 1);
        Assert.Equal("Round two", ui.roundText!.Text);
        match.RunUntil(() => ui.notificationText!.Text == "Final Round is about to start", "the final round's notice", 3);
        Assert.True(ui.playerUiInfo2.playerwinPTS![0].SceneObject.ActiveSelf);

        // after an undecided round two: 11.5 s and a frame
        var third = match.RunUntilFight() - second;
        // The bounds are one frame either side of 11.5 s plus a frame, so from 11.5 s to 11.5 s
        // plus two frames. That is 2 s longer than the 9.5 s after round one.
        Assert.InRange(third, 11.5 + Frame - Frame, 11.5 + (2 * Frame));
        Assert.Equal("Final Round", ui.roundTextUI!.Text);
        Assert.Empty(match.Reports);

        match.Driver.Enabled = false;
        match.Driver.ActiveAI = false;
        match.Engage();
        if (playerWinsFinal)
        {
            match.PlayerOneFinishes();
        }
        else
        {
            match.ComputerFinishes();
        }

        match.RunUntilRoundOver(3);
        match.RunUntil(() => match.Reports.Count > 0, "the match result", 5);
        Assert.Equal([status], match.Reports.Select(r => r.Status));
        Assert.Equal(playerWinsFinal, SoloMatch.Shown(ui.FinalWin));
        Assert.Equal(!playerWinsFinal, SoloMatch.Shown(ui.FinalLoose));
        match.Game.Advance(12);
        Assert.True(match.Shown(ui.goToMainMenuButton));
        // The coins are offered to the winner only, while the main menu button appears after
        // either outcome.
        Assert.Equal(playerWinsFinal, match.Shown(ui.ClaimCoins));
        Assert.Single(match.Reports);
    }

    [Fact]
    public void Three_tied_rounds_count_for_nobody_and_end_as_a_reported_loss_without_winner_display_or_main_menu_button()
    {
        using var match = SoloMatch.Start();
        var ui = match.Match;
        for (var round = 1; round <= 3; round++)
        {
            match.QuietFight();
            // Equal health when the clock runs out makes the round a tie; no blow is forced in
            // this test.
            match.Human.health = 40;
            match.Computer.health = 40;
            match.ClockStartedAgo(89.5);
            match.RunUntilRoundOver(round, 15);
            match.RunUntil(() => ui.wonAndLoseText!.Text == RoundController.TieText, $"round {round}'s tie", 1);
            Assert.False(SoloMatch.Shown(ui.Win) || SoloMatch.Shown(ui.Loose));
        }

        match.RunUntil(() => match.Reports.Count > 0, "the match result", 5);
        // With no round won by either side the match still has to end, and it is reported with the
        // status of a loss.
        Assert.Equal([2], match.Reports.Select(r => r.Status));
        Assert.Equal((0, 0), (match.Rounds.playerOneWonCount, match.Rounds.playerTwoWonCount));
        Assert.True(SoloMatch.Shown(ui.FinalLoose));
        Assert.All(ui.playerUiInfo1.playerwinPTS!.Concat(ui.playerUiInfo2.playerwinPTS!), star => Assert.False(star.SceneObject.ActiveSelf));

        match.Game.Advance(15);
        Assert.False(match.Rounds.WinnerPlayer!.ActiveSelf);
        // After a decided match the button comes with the end of the winner display; here neither
        // has appeared after 15 s.
        Assert.False(match.Shown(ui.goToMainMenuButton));
        Assert.Single(match.Reports);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_guest_sees_the_guest_pictures_and_no_match_counts(bool guest, bool won)
    {
        using var match = SoloMatch.Start(guest: guest);
        var ui = match.Match;
        // The same side wins both rounds, so the match is decided without a final round.
        for (var round = 1; round <= 2; round++)
        {
            match.QuietFight();
            if (won)
            {
                match.PlayerOneFinishes();
            }
            else
            {
                match.ComputerFinishes();
            }

            match.RunUntilRoundOver(round);
        }

        match.RunUntil(() => match.Reports.Count > 0, "the match result", 5);
        Assert.Equal(guest && won, SoloMatch.Shown(ui.FinalWinGuest));
        Assert.Equal(guest && !won, SoloMatch.Shown(ui.FinalLooseGuest));
        Assert.Equal(!guest && won, SoloMatch.Shown(ui.FinalWin));
        Assert.Equal(!guest && !won, SoloMatch.Shown(ui.FinalLoose));
        Assert.Equal(!guest, match.Shown(ui.Totalmatch!.SceneObject) && match.Shown(ui.Totalwin!.SceneObject));
        match.Game.Advance(12);
        // Claiming coins takes both a win and a player who is not a guest.
        Assert.Equal(!guest && won, match.Shown(ui.ClaimCoins));
    }

    [Fact]
    public void The_other_fighter_leaving_during_the_fight_wins_the_match_at_once()
    {
        using var match = SoloMatch.Start();
        var ui = match.Match;
        match.QuietFight();
        match.Game.Run(() => match.Computer.SceneObject.Destroy());
        // Two steps are enough for the match to notice the lost fighter and finish, without the
        // wait that follows a fought round.
        match.Game.Step();
        match.Game.Step();

        Assert.False(ui.MatchStarted);
        Assert.Equal([1], match.Reports.Select(r => r.Status));
        Assert.True(match.Shown(ui.gameOverroundScreen));
        Assert.Equal(RoundController.OpponentDisconnectedText, ui.notificationText!.Text);
        Assert.Equal("", ui.wonAndLoseText!.Text);
        Assert.True(SoloMatch.Shown(ui.FinalWin));
        Assert.False(SoloMatch.Shown(ui.Win) || SoloMatch.Shown(ui.Loose));
        // No winner display runs in this case, so the button is there straight away and not after
        // 9.6 s.
        Assert.True(match.Shown(ui.goToMainMenuButton));
        match.Game.Advance(5);
        Assert.Single(match.Reports);
        Assert.DoesNotContain(match.Log(LogLevel.Error), e => e.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_menu_button_and_the_pause_panels_quit_leave_for_the_menu()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        // The quit button sits on the pause panel, so the game is paused first. The buttons are
        // found by the method they are bound to, and nameof keeps these calls in step with a
        // rename.
        match.Game.ClickBound(nameof(PlayerUIHandler.PauseGame));
        match.Game.ClickBound(nameof(RoundController.OnClickQuit));
        match.Game.Step();
        Assert.Equal(GameScenes.Menu, match.Game.ActiveSceneName);
        // Quitting must also leave the room, not just change the scene.
        Assert.False(match.Client.InRoom);
    }
}
