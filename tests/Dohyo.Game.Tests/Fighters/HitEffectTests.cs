/*
 * Checks what a landed punch shows and sounds like in a headless single-player RingFight. The
 * tests queue the punch draw in the scripted random source, click the bound punch button, then
 * advance the game until an effect can be found by name. An effect object is looked up only after
 * the blow, since a punch that reaches nobody must create none.
 */
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

public sealed class HitEffectTests
{
    [Theory]
    [InlineData(false, HitEffects.PunchSpark)]
    [InlineData(true, HitEffects.BlockFlash)]
    public void A_landing_punch_throws_its_effect_at_the_fist_and_sounds_and_a_shield_turns_it_into_the_block_effect(bool blocking, string effect)
    {
        using var fight = RingFight.Start();
        fight.ComputerAnimator.SetBool("Blocking", blocking);
        // The draw from 1 up to 4 picks the punch, so 1 gives "1punch"; the damage draw falls
        // through to the seeded source, as its size does not matter here.
        fight.Random.Answer(1, 4, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Game.FindObject(effect) is not null, "the effect appears", 1);

        var spark = fight.Game.FindObject(effect)!;
        Assert.Null(spark.Parent);
        Assert.True(System.Numerics.Vector3.Distance(fight.Human.punchposition!.Transform.Position, spark.Transform.Position) < 0.05f);
        Assert.True(fight.Human.punch!.IsPlaying);
        Assert.Contains(fight.Human.hitSound, s => s.IsPlaying);
        Assert.Null(fight.Game.FindObject(blocking ? HitEffects.PunchSpark : HitEffects.BlockFlash));
    }

    [Fact]
    public void Effects_play_out_hide_and_are_shown_again_for_the_next_blow()
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 4, 1, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Game.FindObject(HitEffects.PunchSpark) is not null, "the first spark", 1);
        var first = fight.Game.FindObject(HitEffects.PunchSpark)!;
        fight.RunUntil(() => !first.ActiveSelf, "the spark plays out", 2);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => first.ActiveSelf, "the same spark shows again", 2);
        // Inactive objects count too, so a second spark that had already played out and hidden
        // would still fail this.
        Assert.Single(fight.Game.FindAll<OneShotEffect>(includeInactive: true));
    }

    [Fact]
    public void No_effect_and_no_sound_without_an_opponent_in_reach()
    {
        using var fight = RingFight.Start();
        fight.Separate();
        fight.Random.Answer(1, 4, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        // Absence gives no condition to wait for, so a whole second is run instead.
        fight.Game.Advance(1);

        Assert.Empty(fight.Game.FindAll<OneShotEffect>(includeInactive: true));
        Assert.False(fight.Human.punch!.IsPlaying);
    }
}
