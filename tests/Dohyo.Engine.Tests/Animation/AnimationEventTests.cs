/*
 * Checks when animation events fire, how often, in what order and on which components, however the
 * time is cut into frames. OneState builds a small controller around the clip under test, and
 * AnimatorRig steps it and collects the calls and logged errors. Many tests use one large step
 * that passes several events at once, because that is where events could be lost, doubled or fired
 * in the wrong state.
 */
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The tests rely on playback starting in S, the first state added. The callback runs before
    /// Build, so a test can still add its transitions to the layer.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip, Action<AnimatorLayerBuilder>? more = null)
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("go").AddTrigger("again");
        var layer = builder.AddLayer("Base").AddState("S", clip).AddState("Other", new AnimationClip("other", 1f, loop: true));
        more?.Invoke(layer);
        return builder.Build();
    }

    /// <summary>
    /// The rows play 2 to 2.1 seconds of a 1 second clip, so an event that wrongly fired again
    /// after the end would show up.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(0.3f, 7)]
    [InlineData(0.7f, 3)]
    [InlineData(2.1f, 1)]
    public void An_event_of_a_clip_that_does_not_loop_fires_once_however_big_the_frames(float frame, int frames)
    {
        using var rig = new AnimatorRig(OneState(new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.5f, "Hit"))));
        rig.Step(frame, frames);
        Assert.Equal(["Hit"], rig.Calls);
    }

    /// <summary>
    /// The third row plays 2.7 seconds, not 2.5, which still falls short of the third "Hit" at 2.9.
    /// The last row crosses two wraps in a single frame and must give the same list.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 150)]
    [InlineData(0.25f, 10)]
    [InlineData(0.9f, 3)]
    [InlineData(2.5f, 1)]
    public void An_event_of_a_looping_clip_fires_once_per_pass_across_wraps_and_stepped_over_passes(float frame, int frames)
    {
        // 2.5 s of a 1 s loop: the passes reach 0.9, 1.9; with the start event on entry and at each wrap
        using var rig = new AnimatorRig(OneState(new AnimationClip("walk", 1f, true, AnimationEvent.Call(0f, "Start1"), AnimationEvent.Call(0.9f, "Hit"))));
        rig.Step(frame, frames);
        Assert.Equal(["Start1", "Hit", "Start1", "Hit", "Start1"], rig.Calls);
    }

    /// <summary>
    /// The second frame reaches 0.5 s, where the end event and the exit time fall together. The
    /// event has to come first, or the clip would be left without it.
    /// </summary>
    [Fact]
    public void Events_at_the_start_and_the_end_of_a_clip_fire_before_its_exit_transition()
    {
        var clip = new AnimationClip("punch", 0.5f, false, AnimationEvent.Call(0f, "Start1"), AnimationEvent.Call(0.5f, "End1"));
        using var rig = new AnimatorRig(OneState(clip, l => l.AddTransition("S", "Other").AtExitTime(1f)));
        var seen = new List<string>();
        // Records the state at the moment of the call, since the name alone would not tell whether
        // the transition had already happened.
        rig.Probe.OnCall = call => seen.Add($"{call}@{rig.Animator.GetCurrentStateName()}");
        rig.Step(0.25f, frames: 4);
        Assert.Equal(["Start1@S", "End1@S"], seen);
        Assert.True(rig.Animator.IsInState("Other"));
    }

    [Fact]
    public void Playing_a_state_twice_in_one_frame_is_one_pass_and_playing_it_after_a_pass_is_a_new_one()
    {
        var clip = new AnimationClip("hit", 1f, false, AnimationEvent.Call(0f, "Start1"), AnimationEvent.Call(0.2f, "Hit"));
        using var rig = new AnimatorRig(OneState(clip));
        rig.Step(0.5f);
        Assert.Equal(["Start1", "Hit"], rig.Calls);

        // Both calls come before the next step, so they merge into one pass and "Start1" is added
        // only once.
        rig.Animator.Play("S", 0, 0f);
        rig.Animator.Play("S", 0, 0f);
        rig.Step(0.5f);
        Assert.Equal(["Start1", "Hit", "Start1", "Hit"], rig.Calls);

        // Starting at 0.5 skips the events at 0 and 0.2, so the count stays at 4.
        rig.Animator.Play("S", 0, 0.5f);
        rig.Step(0.5f);
        Assert.Equal(4, rig.Calls.Count);
    }

    /// <summary>
    /// The flag stays true, so the state could re-enter itself without end within one frame. The
    /// limit of one entry per frame keeps that finite.
    /// </summary>
    [Fact]
    public void A_state_re_entered_by_a_held_condition_starts_one_pass_per_frame_however_long_the_frame()
    {
        var clip = new AnimationClip("cheer", 0.5f, false, AnimationEvent.Call(0f, "Start1"));
        using var rig = new AnimatorRig(OneState(clip, l => l.AddAnyStateTransition("S").IfTrue("go").ToSelf()));
        rig.Animator.SetBool("go", true);
        rig.Step(1f, frames: 3);
        Assert.Equal(["Start1", "Start1", "Start1"], rig.Calls);
        // The last pass played a whole 1 s frame of a 0.5 s clip: 1 / 0.5 = 2. The time of a clip
        // that does not loop runs on past 1.
        Assert.Equal(2f, rig.Animator.GetNormalizedTime(), 3);
    }

    /// <summary>
    /// The fade starts at 0.9 and ends at 0.975. "End1" at 0.95 lies inside it and fires, "Mid" at
    /// 1 lies beyond it and does not, although the second frame runs from 0.5 to 1 and passes both.
    /// </summary>
    [Fact]
    public void The_state_faded_out_keeps_firing_its_events_until_the_fade_ends()
    {
        var clip = new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.95f, "End1"), AnimationEvent.Call(1f, "Mid"));
        using var rig = new AnimatorRig(OneState(clip, l => l.AddTransition("S", "Other").AtExitTime(0.9f).WithDuration(0.075f)));
        rig.Step(0.5f, frames: 3);
        Assert.True(rig.Animator.IsInState("Other"));
        Assert.Equal(["End1"], rig.Calls);
    }

    /// <summary>
    /// One event each with text, a float and an int, and a last one whose method takes no
    /// parameter, so that its argument is dropped.
    /// </summary>
    [Fact]
    public void Events_carry_their_argument_to_the_method_of_that_name()
    {
        var clip = new AnimationClip("talk", 1f, false,
            AnimationEvent.Call(0.1f, "Say", "Ring Out!!"),
            AnimationEvent.Call(0.2f, "Amount", 0.5f),
            AnimationEvent.Call(0.3f, "Count", 3),
            AnimationEvent.Call(0.4f, "Hit", "ignored by a method without parameters"));
        using var rig = new AnimatorRig(OneState(clip));
        rig.Step(0.5f);
        Assert.Equal(["Say:Ring Out!!", "Amount:0.5", "Count:3", "Hit"], rig.Calls);
    }

    [Fact]
    public void Events_reach_every_component_of_the_same_object_and_no_other_object()
    {
        using var rig = new AnimatorRig(OneState(new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.1f, "Hit"))));
        AnimatorRig.EventProbe second, elsewhere;
        // New objects need the rig's context to be entered, so that they join the same game as the
        // animator.
        using (rig.Context.Enter())
        {
            second = rig.Object.AddComponent<AnimatorRig.EventProbe>();
            elsewhere = new SceneObject("referee").AddComponent<AnimatorRig.EventProbe>();
            // A child of the animated object, to show that events do not travel down the
            // hierarchy.
            var child = new SceneObject("hand", rig.Object).AddComponent<AnimatorRig.EventProbe>();
            rig.Step(0.5f);
            Assert.Empty(child.Calls);
        }

        Assert.Equal(["Hit"], rig.Calls);
        Assert.Equal(["Hit"], second.Calls);
        Assert.Empty(elsewhere.Calls);
    }

    [Fact]
    public void An_event_naming_no_method_is_reported_once_with_its_name_and_playback_goes_on()
    {
        var clip = new AnimationClip("walk", 0.5f, true, AnimationEvent.Call(0.1f, "NoSuchMethod"), AnimationEvent.Call(0.2f, "Hit"));
        using var rig = new AnimatorRig(OneState(clip));
        // Eight frames of 0.25 s make 2 seconds, or four passes of the 0.5 s clip. The missing
        // method comes up in each pass but is reported once, while "Hit" is called four times.
        rig.Step(0.25f, frames: 8);

        var error = Assert.Single(rig.Errors);
        Assert.Contains("'NoSuchMethod'", error);
        Assert.Contains("'walk'", error);
        Assert.Equal(4, rig.Calls.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_events_still_fire()
    {
        var clip = new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.1f, "Hit"), AnimationEvent.Call(0.2f, "Mid"));
        using var rig = new AnimatorRig(OneState(clip));
        // A throw expression needs a value context, hence the discard and the conditional. "Hit"
        // still appears in the calls although its hook throws.
        rig.Probe.OnCall = call => _ = call == "Hit" ? throw new InvalidOperationException("boom") : 0;
        rig.Step(0.5f);
        Assert.Equal(["Hit", "Mid"], rig.Calls);
        Assert.Contains(rig.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// "Mid" at 0.2 lies within the same 0.5 s step as "Hit", so the rest of the step must be
    /// dropped once the handler has changed the state.
    /// </summary>
    [Fact]
    public void A_handler_that_plays_another_state_ends_the_events_of_the_old_one()
    {
        var clip = new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.1f, "Hit"), AnimationEvent.Call(0.2f, "Mid"));
        using var rig = new AnimatorRig(OneState(clip));
        rig.Probe.OnCall = call =>
        {
            if (call == "Hit")
            {
                rig.Animator.Play("Other");
            }
        };
        rig.Step(0.5f);
        Assert.Equal(["Hit"], rig.Calls);
        Assert.True(rig.Animator.IsInState("Other"));
    }

    [Fact]
    public void A_handler_that_disables_the_animator_stops_it_at_once()
    {
        var clip = new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.1f, "Hit"), AnimationEvent.Call(0.2f, "Mid"));
        using var rig = new AnimatorRig(OneState(clip));
        // Switches the animator off from inside its own event dispatch, in the middle of a step
        // that still has "Mid" ahead.
        rig.Probe.OnCall = _ => rig.Animator.Enabled = false;
        rig.Step(0.5f);
        Assert.Equal(["Hit"], rig.Calls);
    }

    /// <summary>
    /// The event sits at 0.15 s, between the 0.1 s and 0.2 s that the first two rows reach. With a
    /// scale of 0 even 400 frames do not move the clip.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 20, 0)]
    [InlineData(0.05f, 40, 1)]
    [InlineData(0f, 400, 0)]
    public void Events_follow_game_time_so_slow_motion_delays_them_and_a_frozen_game_holds_them(float timeScale, int frames, int expected)
    {
        // 0.05 scale: 20 frames of 0.1 s play 0.1 s of the clip, 40 frames 0.2 s
        using var rig = new AnimatorRig(OneState(new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.15f, "Hit"))));
        rig.Context.Time.TimeScale = timeScale;
        rig.Step(0.1f, frames);
        Assert.Equal(expected, rig.Calls.Count);
    }

    [Fact]
    public void A_disabled_animator_fires_no_events()
    {
        using var rig = new AnimatorRig(OneState(new AnimationClip("punch", 1f, false, AnimationEvent.Call(0.15f, "Hit"))));
        rig.Animator.Enabled = false;
        // Two seconds pass, far beyond the event at 0.15 s, so only the disabled state can keep
        // the list empty.
        rig.Step(0.5f, frames: 4);
        Assert.Empty(rig.Calls);
    }
}
