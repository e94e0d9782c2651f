/*
 * Checks the animator controller and the clips against the fighter code that drives them by name,
 * then plays them in a running fight. Parameters, states and the calls inside clips are matched by
 * string or by time, so a mismatch shows here rather than at compile time. The first tests read
 * the controller and FighterClips as data; the last two start a RingFight and look at the state or
 * the arm's rotation that results.
 */
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Fighters;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

public sealed class FighterAnimatorTests
{
    private static readonly AnimatorController _controller = FighterAnimatorController.For(CharacterRoster.Hiro);

    [Fact]
    public void The_controller_offers_every_parameter_and_reaction_state_the_fighter_names()
    {
        // Both lists are sorted and compared whole, so a bool missing from the controller fails
        // and so does an extra one.
        string[] bools =
        [
            "iswalking", "1punch", "2punch", "3punch", "1kick", "2kick", "3kick", "4kick", "5kick", "6kick",
            "Blocking", "Grab", "GrabNone", "grabpunch", "grabandslam", "Releasegrab", "dizzi",
        ];
        Assert.Equal(bools.Order(), _controller.Parameters.Where(p => p.Type == AnimatorParameterType.Bool).Select(p => p.Name).Order());
        Assert.Equal(["walkingparm"], _controller.Parameters.Where(p => p.Type == AnimatorParameterType.Float).Select(p => p.Name));

        Assert.True(_controller.Layers[1].FindState("HitReaction") >= 0, "\"HitReaction\" lies on layer 1");
        foreach (var state in new[] { "Block", "1 Ideal to grab Defence", "Getting punch in grab", "Hit Push React", "WaitTogetGrab", "Dizzy" })
        {
            Assert.True(_controller.Layers.Any(l => l.FindState(state) >= 0), $"no state '{state}'");
        }
    }

    [Fact]
    public void Every_clip_calls_operations_the_fighter_has()
    {
        foreach (var clip in FighterClips.All)
        {
            foreach (var call in clip.Calls)
            {
                // A call is looked up on the fighter first and then on its figure; it must take no
                // parameters and lie between 0 and the clip's length, both ends allowed.
                var method = MessageDispatch.Find(typeof(SumoPlayerNet), call.Function) ?? MessageDispatch.Find(typeof(FighterFigure), call.Function);
                Assert.True(method is not null && method.GetParameters().Length == 0, $"{clip.State} calls {call.Function}, which neither the fighter nor its figure has");
                Assert.InRange(call.Time, 0f, clip.Length);
            }
        }
    }

    /// <summary>
    /// Feeds the test below; a blow left off this list is not checked for its timing.
    /// </summary>
    public static TheoryData<string> Blows => ["1punch", "2punch", "3punch", "1kick", "2kick", "3kick", "4kick", "5kick", "6kick"];

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_lands_with_its_reaction_and_one_effect_at_the_same_moment_and_resets_the_actions_at_its_end(string state)
    {
        var clip = FighterClips.Of(state);
        var impact = clip.TimeOf(nameof(SumoPlayer.PunchReact));
        Assert.NotNull(impact);
        var effects = clip.Calls.Where(c => c.Function.StartsWith("Show", StringComparison.Ordinal) && c.Function.Contains("Effect", StringComparison.Ordinal)).ToList();
        Assert.Single(effects);
        Assert.Equal(impact, effects[0].Time);
        // The reset has to sit exactly on the clip's end, and with the limit below a clip of 0.6 s
        // must land its blow before 0.42 s.
        Assert.Equal(clip.Length, clip.TimeOf(nameof(SumoPlayer.Setboolfalse)));
        Assert.InRange(clip.Length, 0.5f, 1.0f);
        Assert.True(impact < clip.Length * 0.7f, "the blow lands well before the clip ends");
    }

    [Fact]
    public void The_clips_that_hold_the_fighter_still_let_it_go_again_and_a_punch_is_quick_while_the_slam_takes_seconds()
    {
        foreach (var clip in FighterClips.All.Where(c => c.TimeOf(nameof(SumoPlayer.SetAnimationTriggertrue)) is not null))
        {
            // For Grab the freeing call is looked for at the end of the Release clip; the other
            // clips have to free the fighter at their own end.
            var end = clip.State == "Grab" ? FighterClips.Release : clip;
            Assert.Equal(end.Length, end.TimeOf(nameof(SumoPlayer.SetAnimationTriggerFalse)));
        }

        Assert.All(new[] { FighterClips.Punch1, FighterClips.Punch2, FighterClips.Punch3 }, p => Assert.True(p.Length < 0.8f));
        Assert.InRange(FighterClips.GrabAndSlam.Length, 1.8f, 2.5f);
        Assert.NotNull(FighterClips.GrabAndSlam.TimeOf(nameof(SumoPlayer.GrabToSlamReaction)));
        Assert.NotNull(FighterClips.GrabPunch.TimeOf(nameof(SumoPlayer.SetGrabPunchFalse)));
    }

    [Theory]
    [InlineData("1punch", "1punch")]
    [InlineData("1kick", "1kick")]
    [InlineData("3kick", "3kick")]
    [InlineData("Grab", "Grab")]
    [InlineData("GrabNone", "GrabNone")]
    [InlineData("Blocking", "Shield")]
    [InlineData("dizzi", "Dizzy")]
    public void A_bool_takes_the_standing_fighter_to_its_state(string parameter, string state)
    {
        using var fight = RingFight.Start();
        fight.HumanAnimator.SetBool(parameter, true);
        // 3kick is set together with 2kick, as the kick button does for a draw of 3.
        if (parameter == "3kick")
        {
            fight.HumanAnimator.SetBool("2kick", true);
        }

        fight.Game.Step();
        fight.Game.Step();

        Assert.Equal(state, fight.HumanAnimator.GetCurrentStateName());
    }

    [Fact]
    public void The_figure_is_posed_by_the_clips_so_a_punch_moves_an_arm()
    {
        using var fight = RingFight.Start();
        var arm = fight.Human.Transform.Find(FighterClipCurves.FigurePath + "/" + Rig.ArmR)!;
        // The frame lets the animator pose the arm, so the angle is measured from the standing
        // pose.
        fight.Game.Step();
        var standing = arm.LocalRotation;
        fight.Random.Answer(1, 4, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.Game.Advance(FighterClips.Punch1.TimeOf(nameof(SumoPlayer.PunchReact))!.Value);

        // Abs treats a quaternion and its negative as the same rotation, and the clamp keeps
        // rounding above 1 from making Acos return NaN. A dot of 0.966 is 15° doubled, which is
        // the limit of 30°.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(standing, arm.LocalRotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(angle > 30f, $"the striking arm turned only {angle}°");
        Assert.Same(fight.Human.Transform.GetChild(0).SceneObject, fight.Human.Transform.Find(FighterClipCurves.FigurePath)!.SceneObject);
    }
}
