/*
 * Pins how much health each kind of blow takes from the human and from the computer, and what else
 * it sets off. Random draws are scripted through fight.Random by their bounds, and DrawsBetween
 * then shows whether a blow drew at all or took a fixed amount. The human strikes through buttons,
 * the computer through bools set on its animator. Since damage falls partway through an animation,
 * a test starts the blow, runs the fight until the health or state changes, and only then
 * compares.
 */
using Dohyo.Game.Match;
using Dohyo.Game.Net;

namespace Dohyo.Game.Tests.Fighters;

public sealed class DamageTests
{
    /// <summary>The largest value a draw from 4 up to the ceiling can give (4 when the ceiling is not above 4).</summary>
    private static int Strongest(int lowest, int ceiling) => ceiling > lowest ? ceiling - 1 : lowest;

    /// <summary>
    /// The ceiling is exclusive and may lie at or below the lowest value. Characters 0 to 2, with
    /// ceilings 3, 4 and 5, all take 4 at most; character 4, with ceiling 7, takes 6 and leaves 94.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 7)]
    public void A_punch_on_the_computer_draws_from_4_up_to_the_attackers_ceiling_B_and_the_crowd_cheers(int character, int ceiling)
    {
        using var fight = RingFight.Start(human: character);
        // Answer takes the two bounds of a draw and then the values to give. The bounds must match
        // those the game asks for, even when they are reversed, as in 4 to 3.
        fight.Random.Answer(1, 4, 1).Answer(4, ceiling, Strongest(4, ceiling));
        var crowd = fight.Game.Find<Presentation.CrowdController>()!;

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Computer.health < 100, "the punch lands", 1);

        Assert.Equal(100 - Strongest(4, ceiling), fight.Computer.health);
        Assert.Equal([Strongest(4, ceiling)], fight.Random.DrawsBetween(4, ceiling));
        Assert.Equal("HitReaction", fight.ComputerAnimator.GetCurrentStateName(1));
        Assert.Equal(1, crowd.Cheers);
        Assert.Equal(100, fight.Human.health);
    }

    /// <summary>
    /// Another set of ceilings than for the human's punch: character 4 draws below 8 here, so the
    /// strongest blow is 7 and leaves 93.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(3, 7)]
    [InlineData(4, 8)]
    public void The_computers_punch_on_the_human_draws_up_to_ceiling_A_and_travels_as_the_owners_health(int character, int ceiling)
    {
        using var fight = RingFight.Start(computer: character);
        fight.Random.Answer(4, ceiling, ceiling - 1);
        var echoes = new List<int>();
        fight.Game.Run(() => GameManagerMultiplayer.onHealthChange += (_, health) => echoes.Add(health));

        fight.ComputerAnimator.SetBool("1punch", true);
        fight.RunUntil(() => fight.Human.health < 100, "the computer's punch lands", 1);

        Assert.Equal(100 - (ceiling - 1), fight.Human.health);
        Assert.Equal(fight.Human.health, fight.Client.LocalPlayer!.CustomProperties[NetVocabulary.Health]);
        // One entry means that the blow was announced once, with the new health and not with the
        // damage.
        Assert.Equal([fight.Human.health], echoes);
        Assert.Equal([ceiling - 1], fight.Random.DrawsBetween(4, ceiling));
        Assert.Equal("HitReaction", fight.HumanAnimator.GetCurrentStateName(1));
        Assert.Equal(100, fight.Computer.health);
    }

    [Fact]
    public void A_human_behind_a_raised_shield_takes_no_punch_and_no_hit_reaction_but_the_finishing_check_still_runs()
    {
        using var fight = RingFight.Start();
        fight.HumanAnimator.SetBool("Blocking", true);
        fight.Human.health = 2;

        fight.ComputerAnimator.SetBool("1punch", true);
        // The health does not move behind the shield, so the wait is for the slam instead.
        fight.RunUntil(() => fight.Computer.SlamIsOn, "the computer's finishing lead-in starts", 1);

        Assert.Equal(2, fight.Human.health);
        Assert.Equal("None", fight.HumanAnimator.GetCurrentStateName(1));
        Assert.True(fight.Match.doNotPressButton!.ActiveSelf, "the input is blocked for the computer's slam");
        Assert.Equal(0.05f, fight.Game.Context.Time.TimeScale, 3);
        // Character 0 would draw between 4 and 5 here; no such draw means that the shield stops
        // the blow before any damage is worked out.
        Assert.Empty(fight.Random.DrawsBetween(4, 5));
    }

    [Fact]
    public void A_punch_on_the_computer_while_the_shield_is_held_takes_1_plays_Block_and_runs_no_finishing_check()
    {
        using var fight = RingFight.Start(human: 4);
        fight.Computer.health = 2;
        fight.Random.Answer(1, 4, 1);
        // Pressed and not released, so the shield is still up when the punch lands.
        fight.Game.PressBound("OnShieldClick");

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Computer.health < 2, "the punch lands", 1);

        // Character 4 can draw 4 to 6, so going from 2 to 1 shows the fixed loss of 1. The health
        // is also low enough for a finish, which makes the missing slam below meaningful.
        Assert.Equal(1, fight.Computer.health);
        Assert.Equal("Block", fight.ComputerAnimator.GetCurrentStateName(1));
        Assert.False(fight.Human.SlamIsOn);
        Assert.Equal(1f, fight.Game.Context.Time.TimeScale);
        Assert.Empty(fight.Random.DrawsBetween(4, 7));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_3_a_normal_blow_is_ignored_and_once_the_victims_own_clip_has_ended_the_next_blow_takes_all_3(bool victimIsHuman)
    {
        using var fight = RingFight.Start(human: 0, computer: 0);
        var victim = victimIsHuman ? fight.Human : fight.Computer;
        var victimAnimator = victim.characterAnimator!;
        victim.health = 3;
        fight.Random.Answer(1, 4, 1, 1).Answer(4, 5, 4, 4);

        Blow(fight, fromHuman: !victimIsHuman);
        // Nothing is expected to change, so there is no condition to wait for; a full second gives
        // the blow time to land.
        fight.Game.Advance(1);
        Assert.Equal(3, victim.health);
        Assert.False(victim.IsDizzy);

        // one of the victim's own action clips ends
        if (victimIsHuman)
        {
            fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        }
        else
        {
            victimAnimator.SetBool("1punch", true);
        }

        fight.RunUntil(() => victim.IsDizzy, "the victim turns dizzy at its clip's end", 1);
        Assert.Equal(3, victim.health);

        // Counted by the lower bound alone, because the ceiling depends on who strikes: for
        // character 0 it is 5 for the computer and 3 for the human. An unchanged count proves that
        // the last blow took the remaining 3 without a draw.
        var drawsBefore = fight.Random.Draws.Count(d => d.Min == 4);
        Blow(fight, fromHuman: !victimIsHuman);
        fight.RunUntil(() => victim.health == 0, "the dizzy victim loses all that was left", 1);
        Assert.Equal(drawsBefore, fight.Random.Draws.Count(d => d.Min == 4));
        if (victimIsHuman)
        {
            Assert.Equal(0, fight.Client.LocalPlayer!.CustomProperties[NetVocabulary.Health]);
        }
        else
        {
            Assert.True(fight.Match.doNotPressButton!.ActiveSelf, "finishing a dizzy computer blocks the input");
        }
    }

    /// <summary>
    /// Without the shield the damage is drawn, dizzy or not. With it, a dizzy computer loses all 40
    /// and a steady one loses 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, "drawn")]
    [InlineData(false, true, "drawn")]
    [InlineData(true, true, "all")]
    [InlineData(true, false, "one")]
    public void A_punch_in_the_hold_on_the_computer_follows_the_shield_and_dizziness(bool shield, bool dizzy, string expected)
    {
        using var fight = RingFight.Start(human: 3);
        fight.Computer.health = 40;
        fight.ComputerAnimator.SetBool("dizzi", dizzy);
        fight.Random.Answer(2, 6, 5);

        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        fight.RunUntil(() => fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)), "the grab layout shows the punch in the hold", 1);
        fight.Click(nameof(PlayerUIHandler.OnClickGrabPunchButton));
        // Set after the click and before the punch lands, since the flag counts at the moment of
        // impact.
        fight.Match.ShildIsActive = shield;
        fight.RunUntil(() => fight.Computer.health < 40, "the punch in the hold lands", 1.5);

        var damage = expected switch { "drawn" => 5, "all" => 40, _ => 1 };
        Assert.Equal(40 - damage, fight.Computer.health);
        Assert.Equal(expected == "drawn" ? [5] : [], fight.Random.DrawsBetween(2, 6));
        Assert.Equal(expected == "all", fight.Match.doNotPressButton!.ActiveSelf);
        Assert.Equal(shield ? "Block" : "Getting punch in grab", shield ? fight.ComputerAnimator.GetCurrentStateName(1) : fight.ComputerAnimator.GetCurrentStateName());
    }

    /// <summary>
    /// On the human the shield outranks dizziness: both shield rows cost 1. Dizziness without it
    /// costs all 40, and otherwise the scripted 3 is drawn from 2 up to 5, the ceiling of character
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 40)]
    [InlineData(true, true, 1)]
    public void The_computers_punch_in_the_hold_on_the_human_takes_1_under_the_shield_all_when_dizzy_else_2_up_to_ceiling_B(bool shield, bool dizzy, int damage)
    {
        using var fight = RingFight.Start(computer: 2);
        fight.Human.health = 40;
        fight.HumanAnimator.SetBool("dizzi", dizzy);
        fight.Random.Answer(2, 5, 3);
        if (shield)
        {
            fight.Game.PressBound("OnShieldClick");
        }

        fight.ComputerAnimator.SetBool("Grab", true);
        // The punch in the hold needs the hold to be reached first, so its bool is set only after
        // this state.
        fight.RunUntil(() => fight.ComputerAnimator.IsInState("Holding"), "the computer holds the human", 1.5);
        fight.ComputerAnimator.SetBool("grabpunch", true);
        fight.RunUntil(() => fight.Human.health < 40, "the punch in the hold lands", 1.5);

        Assert.Equal(40 - damage, fight.Human.health);
        Assert.Equal(fight.Human.health, fight.Client.LocalPlayer!.CustomProperties[NetVocabulary.Health]);
        Assert.Equal(!shield && !dizzy ? [3] : [], fight.Random.DrawsBetween(2, 5));
    }

    /// <summary>
    /// Only starts the blow; the caller has to run the fight on until it lands.
    /// </summary>
    private static void Blow(RingFight fight, bool fromHuman)
    {
        if (fromHuman)
        {
            fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        }
        else
        {
            fight.ComputerAnimator.SetBool("1punch", true);
        }
    }
}
