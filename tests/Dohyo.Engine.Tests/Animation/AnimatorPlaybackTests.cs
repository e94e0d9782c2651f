/*
 * Checks how an Animator plays a controller: choosing states by name and layer, advancing with
 * game time, storing parameters and going back to its defaults. The tests share one two-layer
 * controller design, but each builds its own instance and steps it through AnimatorRig. Misuse is
 * expected to be logged once and otherwise ignored, not thrown.
 */
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Both clips last 1 second, so elapsed seconds and normalised time are the same number in the
    /// checks below.
    /// </summary>
    private static readonly AnimationClip _loop = new("loop", 1f, loop: true);
    private static readonly AnimationClip _once = new("once", 1f);

    /// <summary>
    /// Several defaults differ from false and zero: "idle" is true, "walkingparm" is 0.5 and the
    /// second layer weighs 0.5. That lets the Rebind tests tell a return to the declared value from
    /// a plain clearing.
    /// </summary>
    private static AnimatorController TwoLayers()
    {
        var builder = new AnimatorControllerBuilder("fighter")
            .AddBool("Blocking").AddBool("idle", true).AddFloat("walkingparm", 0.5f).AddTrigger("cheering");
        builder.AddLayer("Base").AddState("Idle", _loop).AddState("Block", _once).AddState("Entry", _once);
        builder.AddLayer("Reactions", weight: 0.5f).AddState("Empty").AddState("HitReaction", _once).SetDefaultState("Empty");
        return builder.Build();
    }

    [Fact]
    public void Layers_play_side_by_side_and_play_by_name_finds_the_layer()
    {
        using var rig = new AnimatorRig(TwoLayers());
        Assert.Equal(2, rig.Animator.LayerCount);
        Assert.Equal("Empty", rig.Animator.GetCurrentStateName(1));
        Assert.Equal(0.5f, rig.Animator.GetLayerWeight(1));

        rig.Animator.Play("HitReaction", 1);
        // No layer is given, so the animator has to find the one that holds "Block", and the
        // second layer must keep its own state.
        rig.Animator.Play("Block");
        rig.Step(0.25f);
        Assert.True(rig.Animator.IsInState("Block", 0));
        Assert.True(rig.Animator.IsInState("HitReaction", 1));
        Assert.Equal(0.25f, rig.Animator.GetCurrentStateInfo(1).NormalizedTime, 3);
        Assert.Equal(1, rig.Animator.GetLayerIndex("Reactions"));
    }

    [Fact]
    public void Play_of_the_current_state_keeps_its_time_and_a_normalised_time_restarts_it()
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Animator.Play("Entry");
        rig.Step(0.5f);
        // Without a time, playing the current state changes nothing; code that calls Play every
        // frame does not restart the clip.
        rig.Animator.Play("Entry");
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(), 3);

        rig.Animator.Play("Entry", 0, 0f);
        Assert.Equal(0f, rig.Animator.GetNormalizedTime());
        // Layer -1 stands for a search by state name, and the given time still applies.
        rig.Animator.Play("Entry", -1, 0.75f);
        Assert.Equal(0.75f, rig.Animator.GetNormalizedTime());
    }

    /// <summary>
    /// The rows cover a name that no layer has, a state that exists only in the other layer, and a
    /// layer index out of range.
    /// </summary>
    [Theory]
    [InlineData("Nope", -1)]
    [InlineData("HitReaction", 0)]
    [InlineData("Idle", 7)]
    public void Play_of_an_unknown_state_logs_one_diagnostic_with_the_name_and_changes_nothing(string state, int layer)
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Animator.Play("Block");
        rig.Animator.Play(state, layer);
        // The same faulty call again, to show that the diagnostic is not repeated.
        rig.Animator.Play(state, layer);
        rig.Step(0.1f);

        var error = Assert.Single(rig.Errors);
        Assert.Contains($"'{state}'", error);
        Assert.True(rig.Animator.IsInState("Block"));
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_is_reported_once_and_reads_as_default()
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Animator.SetBool("nothing", true);
        rig.Animator.SetBool("nothing", true);
        // "Blocking" exists but is a Bool, so setting it as a trigger is reported and leaves it
        // false.
        rig.Animator.SetTrigger("Blocking");
        Assert.False(rig.Animator.GetBool("nothing"));
        Assert.False(rig.Animator.GetBool("Blocking"));
        // Three uses of "nothing", two writes and one read, count as one error; the mistyped
        // trigger is the second.
        Assert.Equal(2, rig.Errors.Count());
        Assert.Contains(rig.Errors, e => e.Contains("'nothing'"));
    }

    [Fact]
    public void Rebind_returns_parameters_to_their_defaults_and_layers_to_their_default_states()
    {
        using var rig = new AnimatorRig(TwoLayers());
        Assert.True(rig.Animator.GetBool("idle"));
        rig.Animator.SetBool("Blocking", true);
        rig.Animator.SetBool("idle", false);
        rig.Animator.SetFloat("walkingparm", 3f);
        rig.Animator.SetTrigger("cheering");
        // Moves the weight away from its default as well, so that parameters, weights and states
        // all have something to restore.
        rig.Animator.SetLayerWeight(1, 1f);
        rig.Animator.Play("Block");
        rig.Animator.Play("HitReaction", 1);
        rig.Step(0.3f);

        rig.Animator.Rebind();

        Assert.False(rig.Animator.GetBool("Blocking"));
        Assert.True(rig.Animator.GetBool("idle"));
        Assert.Equal(0.5f, rig.Animator.GetFloat("walkingparm"));
        Assert.False(rig.Animator.IsTriggerSet("cheering"));
        Assert.Equal(0.5f, rig.Animator.GetLayerWeight(1));
        Assert.True(rig.Animator.IsInState("Idle", 0));
        Assert.True(rig.Animator.IsInState("Empty", 1));
        Assert.Equal(0f, rig.Animator.GetNormalizedTime(0));
    }

    [Fact]
    public void A_disabled_animator_holds_still_but_keeps_its_parameters_and_goes_on_when_enabled()
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Step(0.25f);
        rig.Animator.Enabled = false;
        rig.Animator.SetBool("Blocking", true);
        // Three seconds pass while disabled. The time stays at 0.25 and is not caught up later, as
        // the step after enabling reaches just 0.5.
        rig.Step(1f, frames: 3);
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(), 3);
        Assert.True(rig.Animator.GetBool("Blocking"));

        rig.Animator.Enabled = true;
        rig.Step(0.25f);
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void An_animator_of_an_inactive_object_holds_still()
    {
        using var rig = new AnimatorRig(TwoLayers());
        // The animator itself stays enabled; it is the inactive object that stops it.
        rig.Object.SetActive(false);
        rig.Step(0.25f);
        Assert.Equal(0f, rig.Animator.GetNormalizedTime());
        rig.Object.SetActive(true);
        rig.Step(0.25f);
        Assert.Equal(0.25f, rig.Animator.GetNormalizedTime(), 3);
    }

    /// <summary>
    /// Five frames of 0.1 s give 0.5, multiplied by both factors: 0.5 x 0.05 x 1 = 0.025, and 0.5 x
    /// 1 x 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.05f, 1f, 0.025f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void Playback_follows_game_time_and_the_animator_speed(float timeScale, float speed, float expected)
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Context.Time.TimeScale = timeScale;
        rig.Animator.Speed = speed;
        rig.Step(0.1f, frames: 5);
        Assert.Equal(expected, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void Every_parameter_change_is_reported_in_order_and_unchanged_writes_are_not()
    {
        using var rig = new AnimatorRig(TwoLayers());
        var changes = new List<string>();
        // Reads the value that fits the parameter's type; triggers are reported through the bool
        // value, true when set and false when reset.
        rig.Animator.ParameterChanged += c => changes.Add(c.Type == AnimatorParameterType.Float ? $"{c.Name}={c.FloatValue}" : $"{c.Name}={c.BoolValue}");

        rig.Animator.SetBool("Blocking", true);
        rig.Animator.SetBool("Blocking", true);
        rig.Animator.SetTrigger("cheering");
        rig.Animator.SetFloat("walkingparm", 1.2f);
        rig.Animator.ResetTrigger("cheering");
        rig.Animator.SetBool("Blocking", false);
        rig.Animator.SetBool("idle", false);
        // Only "idle" and "walkingparm" differ from their defaults here, so Rebind reports these
        // two, in the order they were declared. "Blocking" and "cheering" are already back at
        // false.
        rig.Animator.Rebind();

        Assert.Equal(
            ["Blocking=True", "cheering=True", "walkingparm=1.2", "cheering=False", "Blocking=False", "idle=False", "idle=True", "walkingparm=0.5"],
            changes);
    }

    [Fact]
    public void Hash_and_name_forms_reach_the_same_parameter()
    {
        using var rig = new AnimatorRig(TwoLayers());
        rig.Animator.SetBool(Animator.StringToHash("Blocking"), true);
        rig.Animator.SetFloat(Animator.StringToHash("walkingparm"), 2f);
        Assert.True(rig.Animator.GetBool("Blocking"));
        Assert.Equal(2f, rig.Animator.GetFloat(Animator.StringToHash("walkingparm")));
        // Copying the characters makes a separate string object, so equal hashes show that the
        // text counts and not the reference.
        Assert.Equal(Animator.StringToHash("Blocking"), Animator.StringToHash(new string("Blocking".ToCharArray())));
        Assert.NotEqual(Animator.StringToHash("1punch"), Animator.StringToHash("2punch"));
    }

    /// <summary>
    /// The controller is a shared description, while parameter values and the current state belong
    /// to each animator.
    /// </summary>
    [Fact]
    public void Two_animators_sharing_a_controller_keep_their_own_state()
    {
        using var rig = new AnimatorRig(TwoLayers());
        Animator other;
        using (rig.Context.Enter())
        {
            // Created inside the rig's context, so that the single step below drives both
            // animators.
            other = new SceneObject("other").AddComponent<Animator>();
            other.Controller = rig.Animator.Controller;
        }

        rig.Animator.SetBool("Blocking", true);
        other.Play("Entry");
        rig.Step(0.1f);
        Assert.False(other.GetBool("Blocking"));
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.True(other.IsInState("Entry"));
    }
}
