/*
 * Runs routines by appending each new one to a shared list and stepping it until it yields
 * something it must wait for. Advance moves the innermost iterator, and Interpret turns the
 * yielded value into a wait kind that IsReady tests in later frames. Two passes resume routines,
 * one for end-of-frame waits and one for the rest. Stopping or finishing only marks a routine, and
 * Compact removes the marked ones after a pass, so stepped code may start and stop routines while
 * the list is being walked.
 */
using System.Collections;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Routines;

/// <summary>
/// Steps the timed routines of one context. A routine runs its first step when started, then
/// goes on after the frame's updates once what it yielded is done; end-of-frame waits go on
/// after the late updates. A routine dies with its object (destroyed or deactivated).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameContext _context;
    private readonly List<Routine> _routines = new(64);
    /// <summary>
    /// Set by Finish and cleared by Compact, so passes in which nothing ended skip the list scan.
    /// </summary>
    private bool _hasFinished;

    internal RoutineScheduler(GameContext context)
    {
        _context = context;
    }

    /// <summary>
    /// Counts by flag because finished routines stay in the list until the next Compact.
    /// </summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Returns null when the owner is destroyed or inactive. Otherwise the first step runs before
    /// this returns, so the routine handed back may already be finished.
    /// </summary>
    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _context.Log.Error($"routine not started: '{owner.SceneObject.Name}' is {(owner.Destroyed ? "destroyed" : "inactive")}");
            return null;
        }

        var routine = new Routine(owner, body);
        // Added before the first step, so a StopAll called from inside that step finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine? routine)
    {
        if (routine is { IsRunning: true })
        {
            Finish(routine);
        }
    }

    /// <summary>
    /// Stops the routines this component owns; those of other components on the same object go on,
    /// unlike in StopAllOf.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.IsRunning && routine.Owner == owner)
            {
                Finish(routine);
            }
        }
    }

    internal void StopAllOf(SceneObject owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.IsRunning && routine.Owner.SceneObject == owner)
            {
                Finish(routine);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (not the end-of-frame ones).</summary>
    internal void ResumeAfterUpdate()
    {
        var frame = _context.Time.FrameCount;
        // The count is taken up front, so routines started during this pass, which have already
        // had their first step, are not visited.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // The frame check keeps a routine started earlier in this frame from taking a second
            // step in it: one that yields null in frame 10 goes on in frame 11.
            if (routine.IsRunning && routine.LastStepFrame != frame && routine.Kind != WaitKind.EndOfFrame && IsReady(routine))
            {
                Advance(routine);
            }
        }

        Compact();
    }

    /// <summary>
    /// There is no frame check here, so a routine that yielded its end-of-frame wait during this
    /// frame's updates still resumes in the same frame. One that yields it again is not revisited
    /// until the next frame.
    /// </summary>
    internal void ResumeAtEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && routine.Kind == WaitKind.EndOfFrame)
            {
                Advance(routine);
            }
        }

        Compact();
    }

    private bool IsReady(Routine routine)
    {
        switch (routine.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameTime:
                // The small tolerance absorbs rounding: with Until at 2.5, an elapsed time of
                // 2.4999995 already counts.
                return _context.Time.Elapsed >= routine.Until - 1e-6;
            case WaitKind.UnscaledTime:
                return _context.Time.UnscaledElapsed >= routine.Until - 1e-6;
            case WaitKind.Condition:
                return ((UntilWait)routine.Waiting!).Satisfied;
            case WaitKind.Routine:
                // Depends on list order: if the awaited routine sits earlier and ends in this
                // pass, the waiter goes on in the same pass, otherwise in a later frame.
                return !((Routine)routine.Waiting!).IsRunning;
            case WaitKind.Task:
                return ((Task)routine.Waiting!).IsCompleted;
            case WaitKind.External:
                return ((IWaitCondition)routine.Waiting!).IsDone;
            default:
                return false;
        }
    }

    /// <summary>
    /// Steps until a wait is recorded, the stack runs empty, or the routine is stopped. An
    /// exception is logged and ends this routine alone, with its whole stack.
    /// </summary>
    private void Advance(Routine routine)
    {
        routine.LastStepFrame = _context.Time.FrameCount;
        try
        {
            while (routine.IsRunning)
            {
                var top = routine.Stack[^1];
                var more = top.MoveNext();
                if (!routine.IsRunning)
                {
                    // the step stopped this very routine (its owner stopped all its routines): it ends here
                    return;
                }

                if (!more)
                {
                    routine.Stack.RemoveAt(routine.Stack.Count - 1);
                    if (routine.Stack.Count == 0)
                    {
                        Finish(routine);
                        return;
                    }

                    // the nested routine is over: its parent goes on at once
                    continue;
                }

                if (Interpret(routine, top.Current))
                {
                    return;
                }
            }
        }
        catch (Exception error)
        {
            _context.Log.Error($"routine of {routine.Owner} failed: {error}");
            Finish(routine);
        }
    }

    /// <summary>Records what the routine now waits for; false when it should step again at once.</summary>
    private bool Interpret(Routine routine, object? yielded)
    {
        routine.Waiting = yielded;
        switch (yielded)
        {
            case null:
                routine.Kind = WaitKind.NextFrame;
                return true;
            case SecondsWait seconds:
                routine.Kind = seconds.Unscaled ? WaitKind.UnscaledTime : WaitKind.GameTime;
                // The deadline is absolute on the chosen clock: 0.5 seconds yielded at 2.0 gives
                // 2.5.
                routine.Until = (seconds.Unscaled ? _context.Time.UnscaledElapsed : _context.Time.Elapsed) + seconds.Seconds;
                return true;
            case EndOfFrameWait:
                routine.Kind = WaitKind.EndOfFrame;
                return true;
            case UntilWait:
                // checked after the updates, at the earliest in the next frame, so a loop
                // over a condition that stays true cannot spin within one frame
                routine.Kind = WaitKind.Condition;
                return true;
            case IEnumerator nested:
                // Pushed on top and stepped at once, so entering a nested iterator costs no frame.
                routine.Stack.Add(nested);
                return false;
            case Routine other:
                routine.Kind = WaitKind.Routine;
                // A routine that has already ended gives false, so the waiter continues without
                // losing a frame.
                return other.IsRunning;
            case Task task:
                routine.Kind = WaitKind.Task;
                // Failed and cancelled tasks count as completed too.
                return !task.IsCompleted;
            case IWaitCondition:
                routine.Kind = WaitKind.External;
                return true;
            // Any other yielded value waits one frame, just as null does.
            default:
                routine.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Clears the stack, which is why Advance checks IsRunning after each MoveNext before touching
    /// it again. The list entry stays for Compact.
    /// </summary>
    private void Finish(Routine routine)
    {
        routine.IsRunning = false;
        routine.Waiting = null;
        routine.Stack.Clear();
        _hasFinished = true;
    }

    /// <summary>
    /// Called only after a pass's loop, because removal shifts the indices; the remaining routines
    /// keep their start order.
    /// </summary>
    private void Compact()
    {
        if (!_hasFinished)
        {
            return;
        }

        _hasFinished = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
