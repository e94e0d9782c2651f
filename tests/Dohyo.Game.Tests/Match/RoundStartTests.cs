/*
 * Checks the timing of a round's start, the 90 s clock, and pausing. Most tests wait for an event
 * with RunUntil and compare its time with the match start or with the clock's startTime, allowing
 * a few frames because events are seen on whole steps. The clock is derived from service time and
 * a start value, which is why a new start value moves it at once and a pause has to hold it back.
 * The last test compares offline and online play, so it runs either a single game or two connected
 * peers.
 */
using Dohyo.Engine.Input;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Match;

public sealed class RoundStartTests
{
    private const double Frame = SoloMatch.Frame;

    /// <summary>
    /// The 3 s announcement comes first, then a wait of 8 s with the intro on screen or 3 s
    /// without: 3 + 8 = 11 and 3 + 3 = 6. The digits take a second each, so the fight begins 3 s
    /// later, at 14 or 9.
    /// </summary>
    [Theory]
    [InlineData(true, 11.0, 14.0)]
    [InlineData(false, 6.0, 9.0)]
    public void Round_one_is_announced_for_3_s_then_counted_down_3_2_1_after_8_s_with_the_intro_shown_or_3_s_without(bool introShown, double three, double fight)
    {
        using var match = SoloMatch.Start(human: 0, computer: 3);
        match.RunUntilMatchStart();
        var ui = match.Match;
        var start = match.MatchStartAt;

        Assert.True(match.Shown(ui.gameOverroundScreen));
        Assert.Equal("Round One", ui.roundText!.Text);
        Assert.Equal(" ", ui.wonAndLoseText!.Text);
        Assert.Equal(" ", ui.notificationText!.Text);
        Assert.False(match.Shown(ui.goToMainMenuButton));
        Assert.Equal("Round One", ui.roundTextUI!.Text);
        Assert.Equal("--:--", match.Clock.Text!.Text);
        if (!introShown)
        {
            // the intro is over before the countdown routine starts
            ui.PlayerEntry!.SetActive(false);
        }

        var hidden = match.RunUntil(() => !ui.gameOverroundScreen!.ActiveSelf, "the announcement's end", 5) - start;
        Assert.InRange(hidden, 3 - Frame, 3 + Frame);
        if (introShown)
        {
            // the computer's name and portrait go up at once and its driver rests through the wait
            Assert.True(ui.PlayerEntry!.ActiveInHierarchy);
            Assert.Equal("Takeshi", ui.playerUiInfo2.PlayerName!.Text);
            Assert.Equal("portrait:3", ui.PlayerTwoPic!.SpriteId);
            Assert.False(match.Driver.Enabled);
        }

        Assert.False(ui.MatchStarted);
        var times = new List<double>();
        foreach (var text in new[] { "3", "2", "1" })
        {
            // Both the screen and the text are tested, since a digit left over on a hidden screen
            // must not count as shown.
            times.Add(match.RunUntil(() => ui.countdownScreen!.ActiveSelf && ui.countDownText!.Text == text, $"\"{text}\"", 12) - start);
            Assert.False(ui.MatchStarted);
            Assert.Equal("--:--", match.Clock.Text!.Text);
        }

        var on = match.RunUntilFight() - start;
        // The times are relative to the match start, so an error in one step would carry into the
        // later ones; each is checked for itself.
        Assert.InRange(times[0], three - Frame, three + Frame);
        Assert.InRange(times[1], three + 1 - Frame, three + 1 + Frame);
        Assert.InRange(times[2], three + 2 - Frame, three + 2 + Frame);
        Assert.InRange(on, fight - Frame, fight + Frame);
        Assert.Equal("01:30", match.Clock.Text!.Text);
        Assert.True(match.Driver.Enabled);
        Assert.True(match.Human.BeforeCounterMove);
        // From the start of the fight the two fighters focus on each other, which is checked in
        // both directions.
        Assert.Same(match.Computer.Transform, match.Human.objectToFocus);
        Assert.Same(match.Human.Transform, match.Computer.objectToFocus);
        Assert.False(match.Shown(ui.doNotPressButton));
    }

    [Fact]
    public void The_clock_counts_90_s_of_service_time_from_StartTime_and_goes_blank_with_one_expiry()
    {
        using var match = SoloMatch.Start();
        match.RunUntilFight();
        var startTime = match.Clock.startTime;
        var expiries = 0;
        // The handler counts expiries and is added after the fight began, so it sees just this
        // round's clock.
        match.Game.Run(() => CountdownTimer.OnCountdownTimerHasExpired += () => expiries++);

        match.Game.Step();
        // The text cuts off fractions: one step into the round slightly less than 90 s remain,
        // which already reads 01:29.
        Assert.Equal("01:29", match.Clock.Text!.Text);
        // Half seconds keep the check away from a change of digit: 30.5 s gone leaves 59.5 s,
        // shown as 00:59, and 85.5 s gone leaves 4.5 s, shown as 00:04.
        match.RunUntil(() => match.ServiceTime - startTime >= 30.5, "30.5 s of the round", 40);
        Assert.Equal("00:59", match.Clock.Text!.Text);
        match.RunUntil(() => match.ServiceTime - startTime >= 85.5, "85.5 s of the round", 60);
        Assert.Equal("00:04", match.Clock.Text!.Text);

        match.RunUntil(() => match.Clock.Text!.Text == "", "the clock's end", 10);
        var over = match.ServiceTime - startTime;
        Assert.InRange(over, 90 - Frame, 90 + Frame);
        Assert.Equal(1, expiries);
        Assert.True(match.Match.TimeOver);
        Assert.True(match.Shown(match.Match.doNotPressButton));
        // The clock is kept past its end for 3 s to show that the expiry is raised once and not
        // again on later frames.
        match.Game.Advance(3);
        Assert.Equal(1, expiries);
    }

    [Fact]
    public void A_second_StartTime_in_the_same_round_restarts_the_clock_from_the_value_received()
    {
        using var match = SoloMatch.Start();
        match.RunUntilFight();
        match.Game.Advance(10);
        Assert.Equal("01:20", match.Clock.Text!.Text);

        // The new start value replaces the old one and is not added to it: 90 - 60.5 leaves 29.5
        // s, shown as 00:29, although only about 10 s of the round were played.
        match.ClockStartedAgo(60.5);
        match.Game.Step();
        Assert.Equal("00:29", match.Clock.Text!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_single_player_a_pause_freezes_the_game_and_the_clock_and_resume_goes_on_from_where_it_stopped(bool backKey)
    {
        using var match = SoloMatch.Start();
        match.RunUntilFight();
        match.Game.Advance(20.3);
        // Remaining time, text and game time are noted before the pause, as the reference for both
        // the frozen state and the resumed one.
        var before = match.Clock.Remaining;
        var text = match.Clock.Text!.Text;
        var gameTime = match.Time;

        // The back key and the pause button are two ways into the same paused state, so the checks
        // below are shared by both.
        if (backKey)
        {
            match.Game.PressKey(Key.Escape);
            Assert.True(match.Rounds.isPaused);
        }
        else
        {
            match.Game.ClickBound(nameof(PlayerUIHandler.PauseGame));
            match.Game.Step();
        }

        Assert.True(match.Shown(match.Match.QuitPanal));
        Assert.Equal(0f, match.Game.Context.Time.TimeScale);
        Assert.False(match.Match.tm!.Enabled);
        // Thirty seconds pass while the time scale is 0. A clock that still ran would drop from
        // about 70 s to about 40 s.
        match.Game.Advance(30);
        Assert.False(match.Clock.isTimerRunning);
        Assert.Equal(text, match.Clock.Text!.Text);
        // Game time may move by the frames in which the pause was taking hold, but not by the 30 s
        // just run.
        Assert.InRange(match.Time - gameTime, 0, (2 * Frame) + 1e-6);

        match.Game.ClickBound(nameof(RoundController.OnClickResume));
        match.Game.Step();
        Assert.False(match.Shown(match.Match.QuitPanal));
        Assert.False(match.Rounds.isPaused);
        Assert.Equal(1f, match.Game.Context.Time.TimeScale);
        Assert.True(match.Match.tm!.Enabled);
        Assert.True(match.Clock.isTimerRunning);
        // The clock must go on from the value it had before the pause, so the 30 s spent paused
        // may not appear in the difference.
        Assert.InRange(before - match.Clock.Remaining, 0, 3 * Frame);
        match.Game.Advance(10);
        // Ten further seconds take ten off the clock, which shows that it is running again and at
        // normal speed.
        Assert.InRange(before - match.Clock.Remaining, 10 - (3 * Frame), 10 + (3 * Frame));
    }

    [Theory]
    [InlineData("the fight scene opened by itself", true)]
    [InlineData("single player from the lobby", true)]
    [InlineData("a room of two", false)]
    public void The_pause_panel_tells_a_single_player_that_the_bout_waits_and_an_online_player_that_the_clock_runs_on(string how, bool alone)
    {
        // At most one of these two is set. If both stay null, the test started the game directly
        // and has to dispose of it itself.
        TwoPeerMatch? online = null;
        SoloMatch? solo = null;
        GameInstance game;
        if (how == "a room of two")
        {
            online = TwoPeerMatch.Start();
            online.RunUntilFight();
            game = online.A.Game;
        }
        else if (how == "single player from the lobby")
        {
            solo = SoloMatch.Start();
            solo.RunUntilFight();
            game = solo.Game;
        }
        else
        {
            game = GameInstance.StartHeadless(new GameSettings { Name = "direct", StartScene = Layouts.GameScenes.FightIndex });
            game.RunUntil(() => game.Find<PlayerUIHandler>() is { MatchStarted: true }, 30, "the fight");
        }

        try
        {
            var panel = game.Find<PlayerUIHandler>(includeInactive: true)!.QuitPanal!;
            // The key is set by hand and not with PressKey, because the step that reads it
            // differs: in a room of two the peers are pumped together, a lone game is stepped.
            game.Context.Input.SetKey(Key.Escape, true);
            if (online is not null)
            {
                online.Pump();
            }
            else
            {
                game.Step();
            }

            game.Context.Input.SetKey(Key.Escape, false);
            Assert.True(panel.ActiveInHierarchy);
            // The panel's texts are gathered inside the game's run and copied to a list, so the
            // assertions can use them outside it.
            var lines = game.Run(() => panel.GetComponentsInChildren<Engine.Ui.Label>().Select(l => l.Text).ToList());
            // Both directions are tested, so a panel showing the two lines together would fail as
            // well as one with the wrong line.
            Assert.Contains(alone ? Layouts.PauseLine.AloneText : Layouts.PauseLine.OnlineText, lines);
            Assert.DoesNotContain(alone ? Layouts.PauseLine.OnlineText : Layouts.PauseLine.AloneText, lines);
        }
        finally
        {
            online?.Dispose();
            solo?.Dispose();
            // With a match object the game came from that object, which has just been disposed, so
            // the direct disposal is left to the case without one.
            if (online is null && solo is null)
            {
                game.Dispose();
            }
        }
    }
}
