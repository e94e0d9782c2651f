/*
 * Checks when an animator layer changes state and how much time the new state has played
 * afterwards. Each test builds a controller, wraps it in an AnimatorRig, sets parameters and steps
 * frames of chosen length, then compares state names and normalized time. Conditions are evaluated
 * while a frame is stepped, so a parameter must be set before the step that should react to it.
 * Normalized time is seconds played divided by clip length, which makes the clip lengths below
 * part of every expected number.
 */
using Dohyo.Engine.Animation;

namespace Dohyo.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// At 2 s this clip is twice as long as the others, so half a second in Idle reads as 0.25
    /// while the same time in Walk reads as 0.5.
    /// </summary>
    private static readonly AnimationClip _idle = new("idle", 2f, loop: true);
    private static readonly AnimationClip _walk = new("walk", 1f, loop: true);
    private static readonly AnimationClip _punch = new("punch", 1f);

    /// <summary>
    /// The transitions here have no duration, so the state changes at once with no fade. Idle is
    /// the starting state because it is added first.
    /// </summary>
    private static AnimatorController Fighter()
    {
        var builder = new AnimatorControllerBuilder("fighter")
            .AddBool("iswalking").AddFloat("walkingparm").AddBool("1punch").AddTrigger("hit").AddBool("Blocking", true);
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle", _idle).AddState("Walk", _walk).AddState("Punch", _punch).AddState("Back", _walk).AddState("Hit", _punch).AddState("Fast", _walk);
        layer.AddTransition("Idle", "Walk").IfTrue("iswalking");
        layer.AddTransition("Walk", "Idle").IfFalse("iswalking");
        layer.AddTransition("Idle", "Punch").IfTrue("1punch");
        layer.AddTransition("Punch", "Idle").AtExitTime(1f);
        layer.AddTransition("Idle", "Back").IfLess("walkingparm", -0.5f);
        layer.AddTransition("Idle", "Fast").IfGreater("walkingparm", 1f);
        // Can be taken from any state, including in the middle of a punch, which the tests on long
        // frames and repeated triggers depend on.
        layer.AddAnyStateTransition("Hit").IfTrigger("hit");
        layer.AddTransition("Hit", "Idle").AtExitTime(1f);
        return builder.Build();
    }

    [Fact]
    public void A_bool_moves_the_layer_there_and_back_and_the_new_state_starts_from_zero()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Step(0.5f);
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(), 3);

        rig.Animator.SetBool("iswalking", true);
        // The transition is taken at the start of the frame, so Walk receives all 0.25 s of it and
        // none of Idle's earlier time carries over.
        rig.Step(0.25f);
        Assert.True(rig.Animator.IsInState("Walk"));
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(), 3);

        rig.Animator.SetBool("iswalking", false);
        rig.Step(0.5f);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal(Animator.StringToHash("Idle"), rig.Animator.GetCurrentStateHash());
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed_by_it()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetTrigger("hit");
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("Hit"));
        Assert.False(rig.Animator.IsTriggerSet("hit"));

        // Hit has played 0.1 s, so its clip ends 0.9 s into this frame. Had the trigger survived
        // its first use, it would send Idle straight back to Hit.
        rig.Step(1f);
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetTrigger("hit");
        rig.Animator.ResetTrigger("hit");
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    /// <summary>
    /// The thresholds are -0.5 and 1, and a value equal to either one stays in Idle; only -0.6 and
    /// 1.2 lie beyond them.
    /// </summary>
    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(-0.5f, "Idle")]
    [InlineData(-0.6f, "Back")]
    [InlineData(1f, "Idle")]
    [InlineData(1.2f, "Fast")]
    public void A_float_condition_compares_strictly(float value, string expected)
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetFloat("walkingparm", value);
        rig.Step(0.1f);
        Assert.Equal(expected, rig.Animator.GetCurrentStateName());
        Assert.Equal(value, rig.Animator.GetFloat("walkingparm"));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_and_hands_the_rest_of_the_frame_to_the_next_state()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetBool("1punch", true);
        rig.Step(0.5f);
        // Cleared while the punch plays, because otherwise Idle would return to Punch as soon as
        // it was entered. It does not cut the punch short, since the way out depends on exit time
        // alone.
        rig.Animator.SetBool("1punch", false);
        Assert.True(rig.Animator.IsInState("Punch"));
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(), 3);

        // Brings the punch to 0.9 of its length, still short of its exit.
        rig.Step(0.4f);
        Assert.True(rig.Animator.IsInState("Punch"));

        // 0.1 s finishes the punch, the other 0.5 s play in the 2 s idle loop
        rig.Step(0.6f);
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void One_long_frame_runs_through_chained_transitions()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetBool("1punch", true);
        // A very short frame whose only purpose is to have the layer in Punch before the long one
        // begins.
        rig.Step(0.01f);
        rig.Animator.SetBool("1punch", false);
        rig.Animator.SetTrigger("hit");
        rig.Step(2.49f);

        // punch -> hit at once (any state), hit ends after 1 s, idle for the remaining 1.49 s
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.Equal(1.49f / 2f, rig.Animator.GetNormalizedTime(), 3);
    }

    /// <summary>
    /// The clip lasts 1 s and loops, so an exit time of 0.5 is crossed at 0.5 s, 1.5 s and so on.
    /// The condition counts only at those moments.
    /// </summary>
    [Fact]
    public void An_exit_time_with_a_condition_on_a_looping_state_is_checked_only_at_each_crossing()
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("stop");
        var layer = builder.AddLayer("Base");
        layer.AddState("Loop", _walk).AddState("Done", _punch);
        layer.AddTransition("Loop", "Done").IfTrue("stop").AtExitTime(0.5f);
        using var rig = new AnimatorRig(builder.Build());

        rig.Step(0.6f);
        // The crossing at 0.5 s went by while the bool was false. Setting it at 0.6 s is too late
        // for that one, and at 0.9 s the loop is still running.
        rig.Animator.SetBool("stop", true);
        rig.Step(0.3f);
        Assert.True(rig.Animator.IsInState("Loop"));

        // next crossing is at 1.5
        rig.Step(0.5f);
        Assert.True(rig.Animator.IsInState("Loop"));
        // Goes from 1.4 s to 1.6 s. The crossing at 1.5 s finds the bool true, and the remaining
        // 0.1 s plays in Done.
        rig.Step(0.2f);
        Assert.True(rig.Animator.IsInState("Done"));
        Assert.Equal(0.1f, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void An_exit_time_on_a_clip_that_does_not_loop_stays_open_once_reached()
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("go");
        var layer = builder.AddLayer("Base");
        layer.AddState("Once", _punch).AddState("Next", _walk);
        layer.AddTransition("Once", "Next").IfTrue("go").AtExitTime(0.5f);
        using var rig = new AnimatorRig(builder.Build());

        // Twice the clip's length: normalized time keeps counting past 1 on a clip that does not
        // loop, and the exit point at 0.5 stays behind it. The transition can therefore be taken
        // in whichever later frame the bool turns true.
        rig.Step(2f);
        Assert.True(rig.Animator.IsInState("Once"));
        Assert.Equal(2f, rig.Animator.GetNormalizedTime(), 3);

        rig.Animator.SetBool("go", true);
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("Next"));
    }

    [Fact]
    public void An_any_state_transition_leaves_every_state_but_does_not_re_enter_its_own_by_default()
    {
        using var rig = new AnimatorRig(Fighter());
        rig.Animator.SetBool("iswalking", true);
        rig.Step(0.1f);
        rig.Animator.SetTrigger("hit");
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("Hit"));

        // Hit is already current, so the transition to it is skipped and the trigger stays set, as
        // nothing has consumed it.
        rig.Animator.SetTrigger("hit");
        rig.Step(0.3f);
        Assert.True(rig.Animator.IsInState("Hit"));

        // entered at the start of the earlier frame and played through both
        Assert.Equal(0.4f, rig.Animator.GetNormalizedTime(), 3);
        Assert.True(rig.Animator.IsTriggerSet("hit"));
    }

    [Fact]
    public void An_any_state_transition_to_self_restarts_its_state_when_allowed()
    {
        var builder = new AnimatorControllerBuilder("c").AddTrigger("again");
        var layer = builder.AddLayer("Base");
        layer.AddState("Cheer", _punch);
        // ToSelf lifts the default rule against entering the current state again. The clip then
        // restarts, so 0.2 s later it reads 0.2; without the restart it would read 0.8.
        layer.AddAnyStateTransition("Cheer").IfTrigger("again").ToSelf();
        using var rig = new AnimatorRig(builder.Build());

        rig.Step(0.6f);
        rig.Animator.SetTrigger("again");
        rig.Step(0.2f);
        Assert.Equal(0.2f, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void A_cross_fade_reports_the_destination_at_once_and_blocks_other_transitions_unless_they_interrupt()
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("a").AddBool("b").AddBool("urgent");
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle", _idle).AddState("A", _walk).AddState("B", _walk).AddState("C", _walk);
        // A 0.5 s fade, so one 0.1 s frame gives progress 0.2. Time in A counts from the start of
        // the fade, hence 0.1 of its 1 s clip.
        layer.AddTransition("Idle", "A").IfTrue("a").WithDuration(0.5f);
        layer.AddTransition("A", "B").IfTrue("b");
        layer.AddTransition("A", "C").IfTrue("urgent").Interrupting();
        using var rig = new AnimatorRig(builder.Build());

        rig.Animator.SetBool("a", true);
        // The condition for A to B holds from the start, yet A must remain current because that
        // transition may not break into a fade.
        rig.Animator.SetBool("b", true);
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("A"));
        Assert.True(rig.Animator.IsInTransition());
        Assert.True(rig.Animator.TryGetFade(0, out var from, out var progress));
        Assert.Equal("Idle", from.Name);
        Assert.Equal(0.2f, progress, 3);
        Assert.Equal(0.1f, rig.Animator.GetNormalizedTime(), 3);

        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("A"));
        rig.Animator.SetBool("urgent", true);
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("C"));
        // The interrupting transition has no duration of its own, so it ends the running fade and
        // starts no new one.
        Assert.False(rig.Animator.IsInTransition());
    }

    [Fact]
    public void A_blocked_transition_follows_once_the_fade_is_over()
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("a").AddBool("b");
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle", _idle).AddState("A", _walk).AddState("B", _walk);
        layer.AddTransition("Idle", "A").IfTrue("a").WithDuration(0.25f);
        layer.AddTransition("A", "B").IfTrue("b");
        using var rig = new AnimatorRig(builder.Build());

        rig.Animator.SetBool("a", true);
        rig.Animator.SetBool("b", true);
        // Two separate frames reach 0.2 s of the 0.25 s fade, so B is still blocked. The third
        // frame ends the fade after 0.05 s and takes the waiting transition within the same frame.
        rig.Step(0.1f, frames: 2);
        Assert.True(rig.Animator.IsInState("A"));
        rig.Step(0.1f);
        Assert.True(rig.Animator.IsInState("B"));
    }
}
