/*
 * Checks the easing curves and the tweens that move, turn and scale transforms or drive a plain
 * float. Easing.Evaluate is tested directly. The tweens are started on objects in the entered
 * context and advanced by Run in frames of 0.1 s, after which their values and their active and
 * complete flags are compared. Looping, delays, cancelling, unscaled time and callbacks are
 * covered the same way.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Tweening;

namespace Dohyo.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;

    public TweenTests()
    {
        _scope = _context.Enter();
    }

    /// <summary>
    /// Fetches the context's own tween system, the one whose ActiveCount reflects the tweens
    /// started in the test.
    /// </summary>
    private TweenSystem Tweens => _context.System<TweenSystem>();

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    private void Run(float seconds)
    {
        // The quotient is rounded before the cast, since truncating 2.9999 would lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _context.Step(Frame);
        }
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is covered without editing the test.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, so a frame that overshoots the duration still gives
        // exactly 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Each_ease_has_its_shape_at_the_midpoint(Ease ease, float expected)
    {
        // The in and out forms mirror each other, so their midpoints add up to 1: 0.25 and 0.75
        // for the quadratic pair, -0.0877 and 1.0877 for the back pair, which leaves the 0 to 1
        // range. The symmetric in-out forms all pass through 0.5.
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void A_move_follows_its_ease_lands_on_the_target_and_completes_once()
    {
        var fighter = new SceneObject("fighter");
        var completions = 0;
        var tween = fighter.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++);

        Run(0.5f);
        // No ease was given, so this also pins the default: 7.5 of 10 at half time is the 0.75 of
        // OutQuad.
        Assert.Equal(7.5f, fighter.Transform.Position.X, 4);
        Assert.True(tween.IsActive);

        Run(0.5f);
        // Compared without tolerance, so the last frame must set the target itself and not a value
        // built up from float steps.
        Assert.Equal(new Vector3(10f, 0f, 0f), fighter.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);

        // Another second of frames would reveal a callback that fired again or a finished tween
        // that was never removed.
        Run(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    public static TheoryData<string> Properties => ["position", "local position", "rotation", "local rotation", "scale", "float"];

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_kind_of_tween_ends_exactly_on_its_end_value(string property)
    {
        var parent = new SceneObject("parent");
        // The parent is moved and turned so that world and local values differ; a tween that mixed
        // up the two would end in the wrong place.
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var child = new SceneObject("child", parent).Transform;
        var target = new Vector3(4f, 5f, 6f);
        var turn = MathUtil.Euler(0f, 45f, 0f);
        var value = 0f;
        // A duration of 0.35 s is no multiple of the 0.1 s frame, so the fourth frame overshoots
        // it and the tween has to stop at its end value.
        var tween = property switch
        {
            "position" => child.TweenPosition(target, 0.35f, Ease.OutBack),
            "local position" => child.TweenLocalPosition(target, 0.35f, Ease.InOutCubic),
            "rotation" => child.TweenRotation(turn, 0.35f, Ease.InSine),
            "local rotation" => child.TweenLocalRotation(turn, 0.35f, Ease.Linear),
            "scale" => child.TweenScale(target, 0.35f, Ease.InOutBack),
            _ => Tweens.Float(-1f, 0.3f, 0.35f, v => value = v, Ease.InQuad),
        };

        Run(1f);

        Assert.True(tween.IsComplete);
        switch (property)
        {
            // World values pass through the parent's transform and pick up rounding, so they are
            // compared with a tolerance, while local values must match exactly.
            case "position": AssertNear(target, child.Position); break;
            case "local position": Assert.Equal(target, child.LocalPosition); break;
            // The dot product of two unit quaternions is 1 when they are equal, so a value this
            // close to 1 means practically the same rotation.
            case "rotation": Assert.True(Quaternion.Dot(turn, child.Rotation) > 0.99999f); break;
            case "local rotation": Assert.Equal(turn, child.LocalRotation); break;
            case "scale": Assert.Equal(target, child.LocalScale); break;
            default: Assert.Equal(0.3f, value); break;
        }
    }

    [Fact]
    public void Time_scale_0_freezes_a_game_time_tween_but_not_an_unscaled_one()
    {
        var game = new SceneObject("game").Transform;
        var real = new SceneObject("real").Transform;
        game.TweenLocalPosition(Vector3.UnitX, 1f, Ease.Linear);
        real.TweenLocalPosition(Vector3.UnitX, 1f, Ease.Linear).SetUnscaled();

        // Both reach 0.3 here. The five frozen frames carry only the unscaled tween on to 0.8, and
        // four frames at half speed then add 0.2 to the game time one, which gives 0.5.
        Run(0.3f);
        _context.Time.TimeScale = 0f;
        Run(0.5f);

        Assert.Equal(0.3f, game.LocalPosition.X, 4);
        Assert.Equal(0.8f, real.LocalPosition.X, 4);

        _context.Time.TimeScale = 0.5f;
        Run(0.4f);
        Assert.Equal(0.5f, game.LocalPosition.X, 4);
    }

    [Fact]
    public void Cancel_stops_where_it_is_and_complete_jumps_to_the_end_with_the_callback()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var done = new List<string>();
        var first = a.TweenLocalPosition(Vector3.UnitY * 2f, 1f, Ease.Linear).OnComplete(() => done.Add("a"));
        var second = b.TweenLocalPosition(Vector3.UnitY * 2f, 1f, Ease.Linear).OnComplete(() => done.Add("b"));

        Run(0.5f);
        first.Cancel();
        second.Complete();
        // Without this extra second, a cancelled tween that kept running would go unnoticed: a
        // must still be at 1, half of its way to 2.
        Run(1f);

        Assert.Equal(1f, a.LocalPosition.Y, 4);
        Assert.Equal(2f, b.LocalPosition.Y);
        Assert.Equal(["b"], done);
        Assert.False(first.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5f, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 3.5f, 1f, false)]
    [InlineData(LoopType.PingPong, 2, 1.3f, 0.7f, true)]
    [InlineData(LoopType.PingPong, 2, 3f, 0f, false)]
    [InlineData(LoopType.PingPong, -1, 10.5f, 0.5f, true)]
    public void Loops_restart_or_go_there_and_back(LoopType loopType, int loops, float seconds, float expected, bool active)
    {
        var mover = new SceneObject("mover").Transform;
        // One pass in either direction counts as a loop. PingPong at 1.3 s is 0.3 into the way
        // back, hence 0.7, and two loops end at the start, on 0. With -1 there is no end: at 10.5
        // s the eleventh pass goes forward again and stands at 0.5.
        var tween = mover.TweenLocalPosition(Vector3.UnitX, 1f, Ease.Linear).SetLoops(loops, loopType);

        Run(seconds);

        Assert.Equal(expected, mover.LocalPosition.X, 4);
        Assert.Equal(active, tween.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_starts()
    {
        var mover = new SceneObject("mover").Transform;
        mover.TweenLocalPosition(new Vector3(2f, 0f, 0f), 1f, Ease.Linear).SetDelay(0.5f);

        Run(0.3f);
        // Moves the object during the delay. The tween then runs from 1 to 2 and is halfway at 1.5
        // after 1 s in total; a start value read at creation would give 1.
        mover.LocalPosition = new Vector3(1f, 0f, 0f);
        Run(0.7f);

        Assert.Equal(1.5f, mover.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_silently_and_a_callback_can_chain_the_next_tween()
    {
        var doomed = new SceneObject("doomed");
        var doomedTween = doomed.Transform.TweenLocalPosition(Vector3.One, 1f);
        var mover = new SceneObject("mover").Transform;
        // The callback starts a new tween while the system is still updating this one, so the
        // update has to tolerate additions. The way back takes another 0.2 s and ends within the
        // run below.
        mover.TweenLocalPosition(Vector3.UnitX, 0.2f, Ease.Linear)
            .OnComplete(() => mover.TweenLocalPosition(Vector3.Zero, 0.2f, Ease.Linear));

        Run(0.2f);
        doomed.Destroy();
        Run(0.5f);

        // Losing its object makes the tween inactive but not complete, and it must log no error.
        Assert.False(doomedTween.IsActive);
        Assert.False(doomedTween.IsComplete);
        Assert.Equal(Vector3.Zero, mover.LocalPosition);
        Assert.DoesNotContain(_context.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The allowance is a distance of 0.0001, and the message shows both vectors because a bare
        // True would not.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
