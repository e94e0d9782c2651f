/*
 * Checks the ways a round is interrupted or ended: a ring-out, the time-out with and without a
 * finishing slam, and a slam before time. The tests start a SoloMatch, call QuietFight to get a
 * fight they can steer, then set health, positions or the clock and wait for the outcome. Two
 * clocks matter: match.Time is game time, which slow motion stretches, while ServiceTime belongs
 * to the round clock and the grace after a time-out.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Ui;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Match;

public sealed class RoundEndTests
{
    private const double Frame = SoloMatch.Frame;

    [Fact]
    public void A_fighter_leaving_the_ring_puts_both_back_on_their_marks_for_a_second_of_Ring_Out_and_nothing_else_changes()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        // The two health values differ from each other, so a reset or a swap by the ring-out would
        // show in the later comparison.
        match.Human.health = 60;
        match.Computer.health = 70;
        match.Game.Advance(1);
        // Read before the ring-out, to show afterwards that the round clock kept running under the
        // overlay.
        var remaining = match.Clock.Remaining;

        match.Computer.Transform.Position = new Vector3(2.6f, 0f, 1.4f);
        var at = match.RunUntil(() => match.Match.RingOuts == 1, "the ring-out", 1);
        var overlay = match.Match.WaitingScreen!;
        var message = overlay.GetComponentInChildren<Label>()!;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal("Ring Out!!", message.Text);
        Assert.Equal(90f, message.FontSize);
        Assert.Equal(GameSceneMultiplayer.SeatMarks[0], match.Human.Transform.Position);
        Assert.Equal(GameSceneMultiplayer.SeatMarks[1], match.Computer.Transform.Position);
        // A quaternion dot product above 0.9999 allows a turn of less than 2 degrees from the
        // seat's direction.
        Assert.True(Quaternion.Dot(FightRingLayout.SeatTurns[0], match.Human.Transform.Rotation) > 0.9999f);

        // The overlay stays up for one second, measured from the step that saw the ring-out, with
        // one frame allowed either way.
        var closed = match.RunUntil(() => !overlay.ActiveSelf, "the overlay's close", 2) - at;
        Assert.InRange(closed, 1 - Frame, 1 + Frame);
        Assert.Equal((60, 70), (match.Human.health, match.Computer.health));
        Assert.True(match.Match.MatchStarted);
        Assert.True(match.Clock.isTimerRunning);
        Assert.True(remaining - match.Clock.Remaining > 0.9f);
        Assert.Equal(0, match.Match.gameroundCounter);
        Assert.Equal(1, match.Match.RingOuts);
    }

    [Fact]
    public void Bodies_switched_off_inside_the_ring_are_no_ring_out()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();

        // what the finishing lead-in and the action buttons' collider renewal do
        match.Computer.GetComponent<CapsuleCollider>()!.Enabled = false;
        match.Game.ClickBound(nameof(PlayerUIHandler.OnClickKickButton));
        match.Game.Advance(0.5);
        Assert.Equal(0, match.Match.RingOuts);
        Assert.False(match.Match.WaitingScreen!.ActiveSelf);
    }

    /// <summary>
    /// Health alone picks the slammer: 60 against 50 gives the player, 40 against 50 the computer.
    /// At 50 each the slam goes to the player, who is the local user here, and the round can still
    /// end as a tie.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "player")]
    [InlineData(60, 50, "player")]
    [InlineData(40, 50, "computer")]
    public void At_the_time_out_the_healthier_fighter_slams_the_local_user_on_equal_health(int human, int computer, string slammer)
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        match.Human.health = human;
        match.Computer.health = computer;
        // A round lasts 90 s, so a clock started 89.5 s ago has half a second left and the
        // time-out comes within the 2 s limit.
        match.ClockStartedAgo(89.5);
        match.RunUntil(() => match.Match.TimeOver, "the time-out", 2);

        Assert.True(match.Shown(match.Match.doNotPressButton));
        var expected = slammer == "player" ? match.Human : match.Computer;
        var other = slammer == "player" ? match.Computer : match.Human;
        Assert.True(expected.characterAnimator!.GetBool("grabandslam"));
        Assert.False(other.characterAnimator!.GetBool("grabandslam"));

        // the round then ends on health as after any slam
        match.RunUntilRoundOver(1, 15);
        // The result text is written from the player's side and follows health, not the slammer:
        // 50 against 50 has the player slam and yet reads as a tie.
        var text = human > computer ? RoundController.WonText : human < computer ? RoundController.LostText : RoundController.TieText;
        Assert.Equal(text, match.Match.wonAndLoseText!.Text);
    }

    [Fact]
    public void A_time_out_with_nobody_in_reach_waits_for_a_slam_and_15_s_of_service_time_later_decides_the_round_on_health()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        match.Human.health = 30;
        match.Computer.health = 45;
        // The fighters are put on their separate marks and given 0.3 s, after which neither has
        // the other as OtherPlayer. Without a partner in reach the time-out cannot begin a slam.
        match.Place(match.Human, 0);
        match.Place(match.Computer, 1);
        match.Game.Advance(0.3);
        Assert.Null(match.Computer.OtherPlayer);
        Assert.Null(match.Human.OtherPlayer);

        match.ClockStartedAgo(89.5);
        match.RunUntil(() => match.Match.TimeOver, "the time-out", 2);
        // The grace is measured in service time, so its start is taken from that clock and not
        // from match.Time.
        var expiry = match.ServiceTime;
        Assert.False(match.Computer.characterAnimator!.GetBool("grabandslam"));

        // At 14.5 s the grace of 15 s is still open: the time is over, yet the round is not
        // decided and no result panel is up.
        match.Game.Advance(14.5);
        Assert.True(match.Match.TimeOver);
        Assert.True(match.Match.MatchStarted);
        Assert.True(match.Shown(match.Match.doNotPressButton));
        Assert.False(match.Shown(match.Match.gameOverroundScreen));

        // the game-over wait of a slam, begun at the end of the grace
        var panel = match.RunUntilRoundOver(1, 10);
        var decided = match.ServiceTime - expiry;
        // The 15 s grace is followed by a 5 s game-over wait, so the panel is due 20 s after the
        // expiry. Two waits in a row may each end a frame off, hence two frames of tolerance.
        Assert.InRange(decided, 15 + 5 - (2 * Frame), 15 + 5 + (2 * Frame));
        Assert.Equal(RoundController.LostText, match.Match.wonAndLoseText!.Text);
        Assert.Equal(1, match.Rounds.playerTwoWonCount);
        // The warning marks the path on which the round was decided without a slam; the next test
        // requires it to be absent.
        Assert.Single(match.Log(LogLevel.Warning), w => w.Contains("no finishing slam began", StringComparison.Ordinal));
        Assert.True(panel > 0);
    }

    [Fact]
    public void A_slam_within_the_grace_ends_the_round_as_the_rules_say_and_the_grace_does_nothing_more()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        match.Place(match.Human, 0);
        match.Place(match.Computer, 1);
        match.Game.Advance(0.3);
        match.ClockStartedAgo(89.5);
        match.RunUntil(() => match.Match.TimeOver, "the time-out", 2);

        // ten seconds on the two meet again; the player's next landed blow starts the finishing slam
        match.Game.Advance(10);
        // The fighters must be brought back into reach of each other first, or the punch would
        // find nobody to land on.
        match.Engage();
        match.Match.doNotPressButton!.SetActive(false);
        match.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        match.RunUntil(() => match.Human.SlamIsOn, "the lead-in", 2);
        match.RunUntilRoundOver(1, 20);
        // Together with the 10 s before the slam this runs past the end of the 15 s grace. If the
        // grace were still waiting it would count a second round or log its warning.
        match.Game.Advance(10);
        Assert.Equal(1, match.Match.gameroundCounter);
        Assert.DoesNotContain(match.Log(LogLevel.Warning), w => w.Contains("no finishing slam began", StringComparison.Ordinal));
    }

    [Fact]
    public void The_round_panel_comes_7_s_of_game_time_after_player_one_begins_a_winning_slam_and_two_game_overs_run_the_next_round_once()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        match.PlayerOneFinishes();
        // The lead-in is the zero point for the 7 s, so it is read as soon as the winning slam has
        // begun.
        var leadIn = match.Time;

        // the player's own game over comes with its slam; a second one in the same round changes nothing
        match.RunUntil(() => match.Human.characterAnimator!.GetBool("grabandslam"), "the slam", 5);
        // This second game over is raised by hand while the first is still waiting. It must
        // neither bring the panel forward nor count another round.
        match.Game.Run(() => match.Match.SetGameOverBeforeTime());
        var panel = match.RunUntilRoundOver(1, 15) - leadIn;
        Assert.InRange(panel, 7 - Frame, 7 + Frame);
        Assert.True(match.Game.Context.Time.UnscaledElapsed > leadIn + 7.5, "slow motion stretched the wait in real time");

        // Eight more seconds let the next round be set up, and a doubled game over would by then
        // have raised the round counter to 2.
        match.Game.Advance(8);
        Assert.Equal(1, match.Match.gameroundCounter);
        Assert.Equal(1, match.Rounds.playerOneWonCount);
        Assert.False(match.Human.Transform.GetChild(0).SceneObject.ActiveSelf && match.Match.gameOverroundScreen!.ActiveSelf);
    }
}
