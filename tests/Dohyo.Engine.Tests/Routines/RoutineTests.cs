/*
 * Checks when routines started on a component run, wait, resume and end. Each test starts
 * iterators on the shared _host, advances the context in frames of 0.1 s through Frames, and
 * compares the labels gathered in _log. Most of the iterators come from Mark, which records when
 * it begins and in which frame it goes on after a single wait. The context is entered before the
 * host object is created, and left again before it is disposed.
 */
using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;

namespace Dohyo.Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// Ten frames make one second of game time at a time scale of 1, which is how the frame counts
    /// in the tests are worked out.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;
    private readonly Host _host;
    /// <summary>
    /// Shared by the routines and, in one test, by Host's callbacks, so the order of the entries is
    /// the order of execution.
    /// </summary>
    private readonly List<string> _log = [];

    public RoutineTests()
    {
        // The scope has to be open first, because the SceneObject on the next line is given no
        // context of its own.
        _scope = _context.Enter();
        _host = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _context.Step(Frame);
        }
    }

    /// <summary>
    /// The end label carries the frame count, so a test can pin the exact frame of resumption:
    /// "a:end@4" means the wait was over in the fourth step.
    /// </summary>
    private IEnumerator Mark(string label, object? wait)
    {
        _log.Add($"{label}:begin");
        yield return wait;
        _log.Add($"{label}:end@{_context.Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        _host.StartRoutine(Mark("a", null));
        // Nothing has been stepped yet, so the begin entry proves that StartRoutine itself runs
        // the code up to the first yield.
        Assert.Equal(["a:begin"], _log);
        Frames(1);
        Assert.Equal(["a:begin", "a:end@1"], _log);
    }

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale_and_freeze_at_zero()
    {
        // Five frames use 0.5 s of the wait and a hundred frozen ones add nothing. At half speed
        // the remaining 0.5 s needs ten frames of 0.05 s, so the routine goes on in frame 5 + 100
        // + 10 = 115.
        _host.StartRoutine(Mark("a", Wait.Seconds(1f)));
        Frames(5);
        _context.Time.TimeScale = 0f;
        Frames(100);
        Assert.Single(_log);

        _context.Time.TimeScale = 0.5f;
        Frames(9);
        Assert.Single(_log);
        Frames(1);
        Assert.Equal("a:end@115", _log[^1]);
    }

    [Fact]
    public void Unscaled_waits_ignore_the_time_scale()
    {
        _context.Time.TimeScale = 0f;
        _host.StartRoutine(Mark("a", Wait.UnscaledSeconds(0.5f)));
        Frames(5);
        Assert.Equal("a:end@5", _log[^1]);
    }

    [Fact]
    public void End_of_frame_goes_on_after_late_update_in_the_same_frame()
    {
        // Host writes its callbacks only once Order is set, which keeps them out of the log in the
        // other tests.
        _host.Order = _log;
        _host.StartRoutine(EndOfFrame());
        Frames(2);
        Assert.Equal(["Update", "LateUpdate", "end of frame", "Update", "LateUpdate"], _log);

        IEnumerator EndOfFrame()
        {
            // This first wait moves the routine into frame 1, between Update and LateUpdate; from
            // there Wait.EndOfFrame resumes it later in that same frame, ahead of frame 2's
            // Update.
            yield return null;
            yield return Wait.EndOfFrame;
            _log.Add("end of frame");
        }
    }

    [Fact]
    public void Wait_until_goes_on_in_the_first_frame_the_condition_holds()
    {
        var open = false;
        _host.StartRoutine(Mark("a", Wait.Until(() => open)));
        Frames(3);
        Assert.Single(_log);
        // The condition turns true between frames, and the next step must notice it: three frames
        // waited, then an end in frame 4.
        open = true;
        Frames(1);
        Assert.Equal("a:end@4", _log[^1]);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        _host.StartRoutine(Outer());
        Frames(30);
        // The inner wait of 1 s ends in frame 10, counted from the start of the outer routine, so
        // entering a nested routine must not cost a frame.
        Assert.Equal(["outer:begin", "inner:begin", "inner:end@10", "outer:end"], _log);

        IEnumerator Outer()
        {
            _log.Add("outer:begin");
            yield return Mark("inner", Wait.Seconds(1f));
            _log.Add("outer:end");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_task()
    {
        var source = new TaskCompletionSource();
        var first = _host.StartRoutine(Mark("first", Wait.Seconds(0.3f)));
        _host.StartRoutine(WaitFor());
        // The first routine's 0.3 s run out in the third frame, and the one waiting on its handle
        // must go on within that frame too.
        Frames(3);
        Assert.Contains("after first", _log);
        Assert.DoesNotContain("after task", _log);
        // The task completes outside a step; the waiting routine picks this up in the next frame.
        source.SetResult();
        Frames(1);
        Assert.Contains("after task", _log);

        IEnumerator WaitFor()
        {
            yield return first;
            _log.Add("after first");
            yield return source.Task;
            _log.Add("after task");
        }
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var a = _host.StartRoutine(Mark("a", Wait.Seconds(1f)));
        _host.StartRoutine(Mark("b", Wait.Seconds(1f)));
        _host.StartRoutine(Mark("c", Wait.Seconds(1f)));
        _host.StopRoutine(a);
        // Stopping takes effect at once, before another frame runs.
        Assert.False(a!.IsRunning);
        // Twenty frames are 2 s, twice the wait, so a missing end entry means the routine was
        // stopped and not merely late.
        Frames(20);
        Assert.DoesNotContain(_log, l => l.StartsWith("a:end", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith("b:end", StringComparison.Ordinal));

        _log.Clear();
        _host.StartRoutine(Mark("d", Wait.Seconds(1f)));
        _host.StartRoutine(Mark("e", Wait.Seconds(1f)));
        _host.StopAllRoutines();
        Frames(20);
        Assert.Equal(["d:begin", "e:begin"], _log);
        Assert.Equal(0, _context.Routines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_stops_all_its_owners_routines_while_it_runs_ends_there_and_the_others_with_it(bool endsInThatStep)
    {
        // This routine would finish after 5 s and the test runs for 6 s, so the absence of its end
        // entry shows it was stopped with the other.
        _host.StartRoutine(Mark("other", Wait.Seconds(5f)));
        _host.StartRoutine(StopsAll());
        Frames(60);

        // whether the step that stopped it would have ended the routine or waited again, it ends there without an error
        Assert.Equal(["other:begin", "stopper:begin", "stopper:stopped"], _log);
        Assert.Equal(0, _context.Routines.RunningCount);
        Assert.DoesNotContain(_context.Log.Entries, e => e.Level == LogLevel.Error);

        IEnumerator StopsAll()
        {
            _log.Add("stopper:begin");
            yield return Wait.Seconds(1f);
            // Called from inside the running step, so the engine has to cope with its set of
            // routines being emptied while it is advancing one of them.
            _host.StopAllRoutines();
            _log.Add("stopper:stopped");
            if (!endsInThatStep)
            {
                // With false, the iterator hands back a new wait after it has been stopped. That
                // wait must be dropped, or "stopper:after" would be logged.
                yield return null;
                _log.Add("stopper:after");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_dies_when_its_object_is_destroyed_or_deactivated(bool destroy)
    {
        var routine = _host.StartRoutine(Mark("a", Wait.Seconds(1f)));
        if (destroy)
        {
            _host.SceneObject.Destroy();
        }
        else
        {
            _host.SceneObject.SetActive(false);
        }

        Frames(20);
        Assert.False(routine!.IsRunning);
        Assert.Equal(["a:begin"], _log);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_is_not_started_and_says_why()
    {
        _host.SceneObject.SetActive(false);
        // A refused start returns null and does not run even the first step, hence the empty log.
        Assert.Null(_host.StartRoutine(Mark("a", null)));
        Assert.Empty(_log);
        Assert.Contains(_context.Log.Entries, e => e.Message.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        var routine = _host.StartRoutine(Failing());
        // The exception is thrown in the first of these frames and has to be caught inside Step;
        // if it escaped, the test would fail here.
        Frames(2);
        Assert.False(routine!.IsRunning);
        Assert.Contains(_context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_cached_wait_object_can_be_yielded_again_and_again()
    {
        // One wait object serves all rounds, so the time already waited must start afresh at each
        // yield. Fifty frames are 5 s, which gives 5 / 0.5 = 10 ticks.
        var wait = Wait.Seconds(0.5f);
        var ticks = 0;
        _host.StartRoutine(Loop());
        Frames(50);
        Assert.Equal(10, ticks);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
    }

    /// <summary>
    /// Gives the tests a component to own routines and, through Order, a trace of where Update and
    /// LateUpdate fall within a frame.
    /// </summary>
    private sealed class Host : Component
    {
        public List<string>? Order { get; set; }

        protected internal override void Update() => Order?.Add("Update");

        protected internal override void LateUpdate() => Order?.Add("LateUpdate");
    }
}
