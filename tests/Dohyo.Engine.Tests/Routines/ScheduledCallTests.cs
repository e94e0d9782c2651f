/*
 * Checks calls that a component schedules to run later, once or repeatedly, by delegate or by
 * method name. The tests schedule on _counter, advance game time in steps of 0.1 s through
 * Seconds, and read Counter's tallies to see how often the calls ran. They also cover cancelling,
 * the end of calls along with their owner, and delayed destruction. The constructor enters the
 * context before it creates the counter, and Dispose undoes this in reverse order.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Routines;

public class ScheduledCallTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;
    private readonly Counter _counter;

    public ScheduledCallTests()
    {
        _scope = _context.Enter();
        _counter = new SceneObject("counter").AddComponent<Counter>();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    private void Seconds(float seconds)
    {
        // Rounding absorbs the float error in the division, so 0.9 s gives nine frames even if the
        // quotient falls just short of 9.
        for (var i = 0; i < Math.Round(seconds / Frame); i++)
        {
            _context.Step(Frame);
        }
    }

    [Fact]
    public void A_call_runs_once_after_its_delay_of_game_time()
    {
        var calls = 0;
        _counter.Schedule(() => calls++, 1f);
        // Nine frames stop one short of the delay, and the tenth must run the call. The 5 s after
        // that show that it does not repeat.
        Seconds(0.9f);
        Assert.Equal(0, calls);
        Seconds(0.1f);
        Assert.Equal(1, calls);
        Seconds(5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_repeating_call_runs_every_period_until_cancelled()
    {
        // The first run comes after 1 s and the others 0.5 s apart, so 3 s hold runs at 1, 1.5, 2,
        // 2.5 and 3 s: five in all.
        _counter.ScheduleRepeating(nameof(Counter.Tick), 1f, 0.5f);
        Assert.True(_counter.IsScheduled(nameof(Counter.Tick)));
        Seconds(3f);
        Assert.Equal(5, _counter.Ticks);
        _counter.CancelScheduled(nameof(Counter.Tick));
        Seconds(3f);
        Assert.Equal(5, _counter.Ticks);
        Assert.False(_counter.IsScheduled(nameof(Counter.Tick)));
    }

    [Fact]
    public void Scheduled_calls_count_game_time_and_end_with_their_owner()
    {
        var calls = 0;
        void Call() => calls++;
        _counter.ScheduleRepeating(Call, 0.5f, 0.5f);
        _context.Time.TimeScale = 0f;
        // A hundred frames at scale 0 add no game time. The second at full speed then brings the
        // runs at 0.5 s and 1 s.
        Seconds(10f);
        Assert.Equal(0, calls);
        _context.Time.TimeScale = 1f;
        Seconds(1f);
        Assert.Equal(2, calls);

        _counter.SceneObject.Destroy();
        Seconds(5f);
        Assert.Equal(2, calls);
        // The calls must be removed from the scheduler, not just skipped when due, once the owner
        // is gone.
        Assert.Equal(0, _context.Scheduler.PendingCount);
    }

    /// <summary>
    /// How a call is identified, used both for scheduling it and for looking it up afterwards.
    /// </summary>
    public enum Way
    {
        Delegate,
        Name,
    }

    [Theory]
    [InlineData(Way.Delegate, Way.Name)]
    [InlineData(Way.Name, Way.Delegate)]
    [InlineData(Way.Delegate, Way.Delegate)]
    [InlineData(Way.Name, Way.Name)]
    public void A_call_scheduled_one_way_is_found_and_cancelled_either_way(Way scheduled, Way asked)
    {
        if (scheduled == Way.Delegate)
        {
            _counter.ScheduleRepeating(_counter.Tick, 1f, 0.5f);
        }
        else
        {
            _counter.ScheduleRepeating(nameof(Counter.Tick), 1f, 0.5f);
        }

        // Each mention of _counter.Tick creates a new delegate object, so the lookup has to match
        // target and method, not the reference. It must also treat the name "Tick" as the same
        // call.
        bool Pending() => asked == Way.Delegate ? _counter.IsScheduled(_counter.Tick) : _counter.IsScheduled(nameof(Counter.Tick));
        Assert.True(Pending());
        Seconds(1f);
        Assert.Equal(1, _counter.Ticks);

        if (asked == Way.Delegate)
        {
            _counter.CancelScheduled(_counter.Tick);
        }
        else
        {
            _counter.CancelScheduled(nameof(Counter.Tick));
        }

        Assert.False(Pending());
        Seconds(3f);
        Assert.Equal(1, _counter.Ticks);
        Assert.Equal(0, _context.Scheduler.PendingCount);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_methods_and_the_same_name_on_another_component_alone()
    {
        var other = new SceneObject("other").AddComponent<Counter>();
        var lambdaCalls = 0;
        _counter.Schedule(_counter.Tick, 1f);
        // Owned by _counter but aimed at another component's method. Cancelling "Tick" on _counter
        // must spare it, so the name alone is not enough to match; the target counts too.
        _counter.Schedule(other.Tick, 1f);
        _counter.Schedule(_counter.Tock, 1f);
        _counter.Schedule(() => lambdaCalls++, 1f);

        _counter.CancelScheduled(nameof(Counter.Tick));
        Assert.True(_counter.IsScheduled(other.Tick));
        Seconds(1f);

        Assert.Equal((0, 1, 1, 1), (_counter.Ticks, other.Ticks, _counter.Tocks, lambdaCalls));
    }

    [Fact]
    public void Scheduling_a_method_that_does_not_exist_is_logged()
    {
        _counter.Schedule("NoSuchMethod", 1f);
        Assert.Contains(_context.Log.Entries, e => e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Equal(0, _context.Scheduler.PendingCount);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long()
    {
        Component.Destroy(_counter.SceneObject, 1f);
        Seconds(0.9f);
        Assert.False(_counter.SceneObject.IsDestroyed);
        // Two more frames bring the total to 1.1 s, one frame past the delay, so the check does
        // not depend on float rounding at exactly 1 s.
        Seconds(0.2f);
        Assert.True(_counter.SceneObject.IsDestroyed);
        Assert.Null(_context.Objects.FindObject("counter"));
    }

    /// <summary>
    /// Tick and Tock differ only in name and tally, so a test can tell which method ran and on
    /// which instance.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks { get; private set; }

        public int Tocks { get; private set; }

        public void Tick() => Ticks++;

        public void Tock() => Tocks++;
    }
}
