/*
 * Checks which controller descriptions the builder refuses, when it does so, and what a built
 * controller exposes. Duplicate parameter and layer names fail in the call that adds them, while
 * faults that need the whole picture, such as missing states or unfit conditions, surface in
 * Build. Clips check their own length and events on construction.
 */
using Dohyo.Engine.Animation;

namespace Dohyo.Engine.Tests.Animation;

public class AnimatorControllerBuilderTests
{
    /// <summary>
    /// Each row pairs a piece of the expected message with a description that has that fault, so
    /// the message must name the culprit and not just report failure.
    /// </summary>
    public static TheoryData<string, Action<AnimatorControllerBuilder>> Mistakes => new()
    {
        { "no layer", b => { } },
        { "has no state", b => b.AddLayer("Base") },
        { "no state 'Missing'", b => b.AddLayer("Base").AddState("A").AddTransition("A", "Missing").AtExitTime() },
        { "no state 'Gone'", b => b.AddLayer("Base").AddState("A").SetDefaultState("Gone") },
        { "unknown parameter 'nope'", b => b.AddLayer("Base").AddState("A").AddAnyStateTransition("A").IfTrue("nope") },
        { "tests Float parameter 'f' with IsTrue", b => b.AddFloat("f").AddLayer("Base").AddState("A").AddAnyStateTransition("A").IfTrue("f") },
        { "tests Bool parameter 'b' with Trigger", b => b.AddBool("b").AddLayer("Base").AddState("A").AddAnyStateTransition("A").IfTrigger("b") },
        { "neither a condition nor an exit time", b => b.AddLayer("Base").AddState("A").AddState("B").AddTransition("A", "B") },
        { "two states named 'A'", b => b.AddLayer("Base").AddState("A").AddState("A") },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_faulty_description_is_refused_with_the_name_of_the_fault(string expected, Action<AnimatorControllerBuilder> describe)
    {
        var builder = new AnimatorControllerBuilder("c");
        // Runs outside the Throws check, so a description that already failed here would fail the
        // test; the fault has to wait for Build.
        describe(builder);
        var error = Assert.Throws<InvalidOperationException>(builder.Build);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Here the exception comes from the Add call itself and is an ArgumentException, unlike the
    /// faults found in Build.
    /// </summary>
    [Fact]
    public void Duplicate_parameter_and_layer_names_are_refused_at_once()
    {
        var builder = new AnimatorControllerBuilder("c").AddBool("x");
        Assert.Throws<ArgumentException>(() => builder.AddTrigger("x"));
        builder.AddLayer("Base");
        Assert.Throws<ArgumentException>(() => builder.AddLayer("Base"));
    }

    [Fact]
    public void The_built_controller_exposes_its_description()
    {
        var builder = new AnimatorControllerBuilder("referee").AddBool("isWalking").AddBool("idle", true);
        var layer = builder.AddLayer("Base");
        // The second state is made the default, so the check below cannot pass merely because the
        // first state was taken.
        layer.AddState("Idle").AddState("Walk", new AnimationClip("walk", 0.8f, loop: true), speed: 1.5f).SetDefaultState("Walk");
        layer.AddTransition("Walk", "Idle").IfTrue("idle").WithDuration(0.2f).WithOffset(0.1f);
        var controller = builder.Build();

        Assert.Equal(["isWalking", "idle"], controller.Parameters.Select(p => p.Name));
        Assert.True(controller.Parameters[1].DefaultBool);
        var built = controller.Layers[0];
        Assert.Equal("Walk", built.DefaultState.Name);
        // FindState returns an index into States, not the state itself.
        var walk = built.States[built.FindState("Walk")];
        Assert.Equal(1.5f, walk.Speed);
        Assert.True(walk.Loop);
        var transition = Assert.Single(walk.Transitions);
        Assert.Equal(("Idle", 0.2f, 0.1f), (transition.DestinationName, transition.Duration, transition.Offset));
        // "Idle" was added without a clip, and such a state counts as 1 long.
        Assert.Equal(1f, built.States[built.FindState("Idle")].Length);
    }

    /// <summary>
    /// NaN has its own check because every ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through. An event may sit exactly at the end of a clip, but 1.5
    /// in a clip of length 1 is past it.
    /// </summary>
    [Fact]
    public void A_clip_refuses_a_length_that_is_not_positive_and_events_past_its_end()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 1f, false, AnimationEvent.Call(1.5f, "Late")));
    }
}
