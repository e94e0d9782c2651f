/*
 * Checks how the computer's fighter decides in a solo match: when its decisions begin, what each
 * distance makes it do, what the punch routine draws, and how the decisions stop and return around
 * a finish. The distance tests go through Approach, which waits for the fight, holds the decisions
 * back, puts the fighters a known distance apart and lets the driver take a physics step. Random
 * outcomes are fixed with Random.Answer and read back with DrawsBetween. An answer has to be
 * queued before Approach runs, because the draw happens inside it.
 */
using System.Numerics;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;

namespace Dohyo.Game.Tests.Match;

public sealed class ComputerOpponentTests
{
    private const double Frame = SoloMatch.Frame;

    [Fact]
    public void The_driver_warms_up_11_s_until_the_fighter_is_the_computers_and_3_s_more_until_it_decides()
    {
        using var match = SoloMatch.Start();
        // RunUntil returns the moment its condition holds, so subtracting this value later gives
        // delays counted from the driver's start. The property pattern is false for null, so the
        // wait also covers the time before the driver exists.
        var started = match.RunUntil(() => match.Game.Find<AIController>() is { speed: 1f }, "the driver's start", 2);
        var driver = match.Driver;
        Assert.False(match.Computer.isAI);
        Assert.Equal(match.Human.Transform, driver.goal);

        var isAI = match.RunUntil(() => match.Computer.isAI, "the computer's isAI", 12) - started;
        Assert.InRange(isAI, 11 - Frame, 11 + Frame);
        Assert.False(driver.ActiveAI);
        var active = match.RunUntil(() => driver.ActiveAI, "the decisions", 4) - started;
        // Both delays count from the same start: 11 s until isAI, then 3 s more until ActiveAI,
        // which makes 14 s.
        Assert.InRange(active, 14 - Frame, 14 + Frame);
    }

    /// <summary>
    /// The rows pin the edges of the bands: 1.05 walks, 1.0111112 is already too near to walk and
    /// still too far to punch, 1.0 and 0.9 both punch, 0.899 falls just below the punch band, and
    /// 0.8 reaches the grab band. "release" means that Grab is cleared with no walk, punch or draw.
    /// </summary>
    [Theory]
    [InlineData(1.05f, "walk")]
    [InlineData(1.0111112f, "release")]
    [InlineData(1.0f, "punch")]
    [InlineData(0.9f, "punch")]
    [InlineData(0.899f, "release")]
    [InlineData(0.895f, "release")]
    [InlineData(0.8f, "grab")]
    public void The_driver_walks_punches_grabs_or_lets_go_by_the_distance_it_measures(float distance, string band)
    {
        using var match = SoloMatch.Start();
        // Grab starts out true, so a driver that lets go leaves a visible change; walking is the
        // case that keeps the hold.
        var animator = Approach(match, distance, grab: true);

        Assert.Equal(distance, match.Driver.distance, 5);
        Assert.Equal(band == "walk", animator.GetBool("iswalking"));
        Assert.Equal(band == "punch" ? 1 : 0, match.Driver.PunchRoutines);
        // In the grab band the flag depends on a random draw that this test does not fix, so the
        // draw itself is checked further down instead.
        if (band != "grab")
        {
            Assert.Equal(band == "walk", animator.GetBool("Grab"));
        }
        if (band == "punch")
        {
            Assert.Equal(1.2f, animator.GetFloat("walkingparm"));
            Assert.False(match.Driver.ActiveAI, "the punch routine switches the decisions off at once");
        }

        if (band == "grab")
        {
            Assert.NotEmpty(match.Random.DrawsBetween(1, 4));
        }
        else
        {
            Assert.Empty(match.Random.DrawsBetween(1, 4));
        }
    }

    /// <summary>
    /// The upper bound of a draw is exclusive: (1, 4) gives 1 to 3 and (1, 7) gives 1 to 6, with 2
    /// the value that counts in both. So 2 then 2 grabs and punches, 2 then 3 only grabs, and 1
    /// does not grab, which leaves the 0 in the last row unused.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(1, 0, false)]
    public void In_the_grab_band_one_draw_in_three_grabs_and_one_in_six_of_those_punches_in_the_hold(int c, int e, bool grabpunch)
    {
        using var match = SoloMatch.Start();
        match.Random.Answer(1, 4, c);
        // The second draw follows only a successful first one, so an answer for it is queued only
        // then.
        if (c == 2)
        {
            match.Random.Answer(1, 7, e);
        }

        // Grab starts out false here, so finding it true afterwards proves that this step set it.
        var animator = Approach(match, 0.8f, grab: false);
        Assert.Equal([c], match.Random.DrawsBetween(1, 4));
        Assert.Equal(c == 2, animator.GetBool("Grab"));
        Assert.Equal(c == 2 ? [e] : [], match.Random.DrawsBetween(1, 7));
        Assert.Equal(grabpunch, animator.GetBool("grabpunch"));
    }

    [Fact]
    public void While_its_own_shield_is_up_the_driver_does_not_grab()
    {
        using var match = SoloMatch.Start();
        // The distance is the one that leads to a draw in the grab band, so the raised shield is
        // what accounts for the missing draw.
        var animator = Approach(match, 0.8f, grab: false, blocking: true);
        Assert.Empty(match.Random.DrawsBetween(1, 4));
        Assert.False(animator.GetBool("Grab"));
    }

    /// <summary>
    /// The rows show 1 and 3 giving the punch of the same number, 4 and 5 the kick, and 6 and 11 no
    /// blow at all.
    /// </summary>
    [Theory]
    [InlineData(1, "1punch")]
    [InlineData(3, "3punch")]
    [InlineData(4, "1kick")]
    [InlineData(5, "1kick")]
    [InlineData(6, null)]
    [InlineData(11, null)]
    public void In_a_calm_exchange_the_punch_routine_draws_1_to_11_and_punches_kicks_or_only_rests(int a, string? action)
    {
        using var match = SoloMatch.Start();
        match.Random.Answer(1, 12, a);
        var animator = Approach(match, 1.0f, grab: false);
        Assert.Equal([a], match.Random.DrawsBetween(1, 12));
        // Checking all four flags also proves that no second blow was set beside the expected one;
        // for a null action all four must be false.
        foreach (var name in new[] { "1punch", "2punch", "3punch", "1kick" })
        {
            Assert.Equal(name == action, animator.GetBool(name));
        }

        // the decisions come back after the pause that follows: at most 1.5 s, and 1.5 s more after a blow
        match.RunUntil(() => match.Driver.ActiveAI, "the decisions back", action is null ? 1.6 : 3.1);
    }

    [Fact]
    public void With_the_player_nearly_beaten_every_routine_blocks_the_input_and_throws_one_more_punch()
    {
        using var match = SoloMatch.Start();
        // With the player's health at 3 the routine draws from (1, 3), so 1 or 2, in place of the
        // calm (1, 12) draw. The answer 2 leads to "2punch".
        match.Random.Answer(1, 3, 2);
        var animator = Approach(match, 1.0f, grab: false, humanHealth: 3);
        Assert.True(match.Shown(match.Match.doNotPressButton));
        Assert.Equal([2], match.Random.DrawsBetween(1, 3));
        Assert.True(animator.GetBool("2punch"));
        Assert.Empty(match.Random.DrawsBetween(1, 12));
    }

    [Fact]
    public void With_the_player_beaten_the_finishing_lead_in_starts_once_and_later_routines_only_rest()
    {
        using var match = SoloMatch.Start();
        Approach(match, 1.0f, grab: false, humanHealth: 0);
        Assert.True(match.Computer.SlamIsOn);
        Assert.True(match.Driver.isHealthDown);
        Assert.True(match.Shown(match.Match.doNotPressButton));

        // a second after, the fighter stops being driven while its slam plays; then the slam
        match.Game.Advance(1.1);
        Assert.False(match.Computer.isAI);
        match.RunUntil(() => match.Computer.characterAnimator!.GetBool("grabandslam"), "the computer's slam", 3);
        // The one routine is the one started in Approach; the count shows that no other began
        // before the slam.
        Assert.Equal(1, match.Driver.PunchRoutines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_driver_that_a_finishing_check_switched_off_decides_again_in_the_next_round(bool switchedOff)
    {
        using var match = SoloMatch.Start();
        match.RunUntilFight();
        match.RunUntil(() => match.Driver.ActiveAI && match.Computer.isAI, "the driver's decisions", 3);
        // Nothing in this test turns the driver on again, so the checks at the end prove that the
        // change of round does it.
        match.Driver.Enabled = false;
        if (switchedOff)
        {
            // what the computer's finishing check does when its blow lands at the time-out
            match.Driver.ActiveAI = false;
            match.Driver.StopAIRoutine();
        }

        match.Engage();
        match.PlayerOneFinishes();
        match.RunUntilRoundOver(1);
        match.RunUntilFight();
        Assert.True(match.Driver.Enabled);
        Assert.True(match.Computer.isAI);
        Assert.False(match.Driver.isHealthDown);
        Assert.True(match.Driver.ActiveAI, "the computer's decisions are on when round two's fight starts");
    }

    /// <summary>
    /// The fight on, the computer's decisions on, the two a given distance apart and in each
    /// other's reach where the distance allows; then one physics step of the driver.
    /// </summary>
    private static Engine.Animation.Animator Approach(SoloMatch match, float distance, bool grab, bool blocking = false, int humanHealth = 100)
    {
        match.RunUntilFight();
        match.RunUntil(() => match.Driver.ActiveAI && match.Computer.isAI, "the driver's decisions", 3);
        var driver = match.Driver;
        // The decisions stay off during the set-up, so the two steps below cannot start a routine
        // before the fighters are in place.
        driver.ActiveAI = false;
        var animator = match.Computer.characterAnimator!;
        var human = FightRingLayout.SeatMarks[0];
        match.Place(match.Human, human, 0);
        match.Place(match.Computer, human + new Vector3(distance, 0f, 0f), 1);
        match.Game.Step();
        match.Game.Step();
        // Positions and flags are set in one go after the two steps, so the driver's next reading
        // does not depend on what those steps moved. ActiveAI comes last, once all it will read is
        // ready.
        match.Game.Run(() =>
        {
            match.Place(match.Human, human, 0);
            match.Place(match.Computer, human + new Vector3(distance, 0f, 0f), 1);
            animator.SetBool("Grab", grab);
            animator.SetBool("iswalking", false);
            animator.SetBool("Blocking", blocking);
            match.Human.health = humanHealth;
            // Dropping the earlier draws lets a test assert on exactly those made from here on;
            // answers queued before the call still apply.
            match.Random.Draws.Clear();
            // No real distance is negative, so the wait below ends only when the driver has
            // measured afresh.
            driver.distance = -1f;
            driver.ActiveAI = true;
        });
        match.RunUntil(() => driver.distance >= 0f, "the driver's physics step", 1);
        return animator;
    }
}
