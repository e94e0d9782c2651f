/*
 * Follows the finishing slam from the blow or check that starts it to the end of the round. Low
 * health on a landed blow or at the end of an action starts a slow-motion lead-in, marked by
 * SlamIsOn; the slam follows, and OnGameOver is raised for both fighters. Handlers are attached
 * before the input so that no event is missed, and times are taken from the game's own clock,
 * which slow motion slows too. Several tests call OnClickGrabAndSlam or Setboolfalse directly to
 * start at a chosen step.
 */
using System.Numerics;
using Dohyo.Engine.Physics;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Fighters;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

public sealed class FinishingTests
{
    /// <summary>One frame of game time at full speed, the most a timing may be off by.</summary>
    private const double Frame = (1 / 60.0) + 1e-6;

    [Fact]
    public void A_blow_on_an_opponent_at_2_starts_a_slow_motion_lead_in_that_slams_2_s_later_and_ends_the_round_2_s_after_that()
    {
        using var fight = RingFight.Start();
        fight.Computer.health = 2;
        fight.Random.Answer(1, 4, 1);
        var time = fight.Game.Context.Time;
        var cameraCalls = new List<bool>();
        var humanOver = new List<double>();
        var computerOver = new List<double>();
        fight.Human.OnShowUpperShot_Camera += cameraCalls.Add;
        fight.Human.OnGameOver += () => humanOver.Add(time.Elapsed);
        fight.Computer.OnGameOver += () => computerOver.Add(time.Elapsed);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Human.SlamIsOn, "the punch lands and the lead-in starts", 1);
        var leadIn = time.Elapsed;
        var leadInReal = time.UnscaledElapsed;

        Assert.Equal(0.05f, time.TimeScale, 3);
        Assert.All([fight.Human, fight.Computer], f =>
        {
            // The lead-in takes gravity and the capsule from both fighters, so a test that needs
            // physics during it has to switch them back on.
            Assert.False(f.GetComponent<Rigidbody>()!.UseGravity);
            Assert.False(f.GetComponent<CapsuleCollider>()!.Enabled);
        });
        // The finishing blow takes no health off; it starts the slam instead.
        Assert.Equal(2, fight.Computer.health);
        Assert.False(fight.Match.doNotPressButton!.ActiveSelf, "the local user's own slam does not block its input");

        fight.RunUntil(() => fight.HumanAnimator.GetBool("grabandslam"), "the slam starts", 10);
        var slam = time.Elapsed;
        // The lead-in is measured in game time, so at a scale of 0.05 it takes far longer in real
        // time. One frame either way is allowed because the change is seen between frames.
        Assert.InRange(slam - leadIn, SumoPlayer.LeadInSeconds - Frame, SumoPlayer.LeadInSeconds + Frame);
        Assert.True(time.UnscaledElapsed - leadInReal > 2.5, "slow motion stretched the lead-in in real time");
        Assert.False(fight.Human.SlamIsOn);
        Assert.Equal([true], cameraCalls);
        Assert.True(fight.Match.upperCamera!.ActiveSelf, "the overhead camera shows the slam");
        Assert.True(fight.Computer.GetComponent<AIController>()!.isHealthDown);
        Assert.Null(fight.Human.objectToFocus);
        Assert.Equal((0.7f, 0.7f), fight.LastPulse);

        fight.RunUntil(() => humanOver.Count > 0, "the slammer's round is over", 5);
        Assert.InRange(humanOver[0] - slam, 2 - Frame, 2 + Frame);
        // The opponent's game over has come by the time the slammer's does, timed by the moment
        // the slam's clip takes him.
        Assert.Single(computerOver);
        Assert.InRange(computerOver[0] - slam, FighterClips.SlamTakesOpponent - Frame, FighterClips.SlamTakesOpponent + Frame);
        Assert.Equal("WaitTogetGrab", fight.ComputerAnimator.GetCurrentStateName());

        // the thrown opponent lands where he lies, throwing up dust
        var dust = fight.Game.FindObject(HitEffects.SlamDust);
        Assert.NotNull(dust);
        Assert.True(Vector3.Distance(dust.Transform.Position, fight.Computer.Transform.Position) < 1f, $"dust at {dust.Transform.Position}, the opponent at {fight.Computer.Transform.Position}");

        // Six more seconds show that nothing is raised twice and that the camera event isn't
        // raised again with false.
        fight.Game.Advance(6);
        Assert.Single(humanOver);
        Assert.Single(computerOver);
        Assert.Equal([true], cameraCalls);
    }

    [Fact]
    public void Leaving_reach_during_the_lead_in_keeps_the_slammers_opponent()
    {
        using var fight = RingFight.Start();
        fight.Computer.health = 1;
        fight.Random.Answer(1, 4, 1);
        var computerOver = 0;
        fight.Computer.OnGameOver += () => computerOver++;

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Human.SlamIsOn, "the lead-in starts", 1);
        // The lead-in switched the capsule off, so it is switched on again to let physics notice
        // the opponent leaving; otherwise keeping OtherPlayer would not be put to the test.
        fight.Computer.GetComponent<CapsuleCollider>()!.Enabled = true;
        fight.Separate();

        Assert.Same(fight.Computer, fight.Human.OtherPlayer);
        fight.RunUntil(() => computerOver > 0, "the slam still throws the opponent", 10);
    }

    [Fact]
    public void The_slammers_round_ends_2_s_after_the_slam_even_when_the_opponent_has_left_reach()
    {
        using var fight = RingFight.Start();
        var time = fight.Game.Context.Time;
        var over = new List<double>();
        fight.Human.OnGameOver += () => over.Add(time.Elapsed);

        // Starts the slam without a lead-in, then the opponent is taken away, so the slammer's end
        // can't depend on OtherPlayer, which is null by then.
        fight.Game.Run(fight.Human.OnClickGrabAndSlam);
        var slam = time.Elapsed;
        fight.Separate();
        Assert.Null(fight.Human.OtherPlayer);

        fight.RunUntil(() => over.Count > 0, "the slammer's game over", 3);
        Assert.InRange(over[0] - slam, 2 - Frame, 2 + Frame);
    }

    [Fact]
    public void A_slam_with_nobody_in_reach_raises_nothing_and_starts_nothing()
    {
        using var fight = RingFight.Start();
        // Reach is lost before the slam is asked for, unlike in the test above, so no event, bool
        // or pulse may follow and the camera's focus object stays.
        fight.Separate();
        var events = 0;
        fight.Human.OnGameOver += () => events++;
        fight.Human.OnShowUpperShot_Camera += _ => events++;

        fight.Game.Run(fight.Human.OnClickGrabAndSlam);
        fight.Game.Advance(3);

        Assert.Equal(0, events);
        Assert.False(fight.HumanAnimator.GetBool("grabandslam"));
        Assert.Empty(fight.Pulses);
        Assert.NotNull(fight.Human.objectToFocus);
    }

    /// <summary>
    /// In these rows a fighter at 3 is no target, while one at 2 or less can be. With 2 each the
    /// pick is player two, with 1 each nobody.
    /// </summary>
    [Theory]
    [InlineData(100, 2, "two")]
    [InlineData(2, 2, "two")]
    [InlineData(2, 100, "one")]
    [InlineData(1, 50, "one")]
    [InlineData(100, 3, null)]
    [InlineData(3, 100, null)]
    [InlineData(1, 1, null)]
    public void At_the_end_of_an_action_the_finishing_check_picks_its_target_by_seat(int playerOne, int playerTwo, string? target)
    {
        using var fight = RingFight.Start();
        fight.Human.health = playerOne;
        fight.Computer.health = playerTwo;

        fight.Game.Run(fight.Human.Setboolfalse);

        var expected = target switch { "one" => fight.Human, "two" => fight.Computer, _ => null };
        Assert.Equal(expected is not null, fight.Human.SlamIsOn);
        Assert.Equal(expected is not null ? 0.05f : 1f, fight.Game.Context.Time.TimeScale, 3);
        // With no target OtherPlayer stays the computer; with target one it becomes the human's
        // own fighter, since the check goes by seat and not by who acts.
        Assert.Same(expected ?? fight.Computer, fight.Human.OtherPlayer);

        // the computer's own action end never starts a slam
        fight.Game.Run(fight.Computer.Setboolfalse);
        Assert.False(fight.Computer.SlamIsOn);
    }

    [Theory]
    [InlineData(100, 2, false)]
    [InlineData(2, 100, true)]
    public void During_a_lead_in_the_check_by_seat_starts_no_second_one_and_only_a_beaten_player_two_turns_gravity_off(int playerOne, int playerTwo, bool gravityStays)
    {
        using var fight = RingFight.Start();
        fight.Human.health = playerOne;
        fight.Computer.health = playerTwo;
        var slams = 0;
        fight.Human.OnShowUpperShot_Camera += _ => slams++;
        fight.Game.Run(fight.Human.Setboolfalse);
        Assert.True(fight.Human.SlamIsOn);
        // Undoes what the first check did, so that whatever the second one changes can be told
        // apart.
        fight.Human.GetComponent<Rigidbody>()!.UseGravity = true;
        fight.Computer.GetComponent<Rigidbody>()!.UseGravity = true;
        fight.Game.Context.Time.TimeScale = 1f;

        fight.Game.Run(fight.Human.Setboolfalse);

        Assert.Equal(gravityStays, fight.Human.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(gravityStays, fight.Computer.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(1f, fight.Game.Context.Time.TimeScale);
        // Runs past the 2 s lead-in: a second one would have raised the camera event twice.
        fight.Game.Advance(2.5);
        Assert.Equal(1, slams);
    }
}
