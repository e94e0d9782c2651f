/*
 * Plays an animator's layers forward by the frame's scaled time. Advance walks the layers, and
 * AdvanceLayer alternates between taking transitions, seeking the next exit time and firing the
 * clip events passed on the way. State, exit and event times are normalised, so 1 is the end of
 * the first pass, while fades count in seconds. Event handlers run in the middle of this and may
 * switch states, so versions are compared after each call and a false result stops the layer
 * before it overwrites the handler's change.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Animation;

public sealed partial class Animator
{
    // A frame can carry a layer through several states (a long frame, chained exit times), but
    // never loop forever on transitions that keep firing.
    private const int MaxTransitionsPerFrame = 8;
    private const int MaxStepsPerFrame = 64;
    /// <summary>
    /// Caps the loops whose events one FireEvents call fires; the state's time still moves the
    /// whole way, so events of later passes in that span are skipped.
    /// </summary>
    private const int MaxPassesPerFrame = 64;

    /// <summary>
    /// Compares by reference, as AnimationEvent defines no equality, so each event object without a
    /// receiver is logged once per animator.
    /// </summary>
    private HashSet<AnimationEvent>? _missingEvents;

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null)
        {
            return;
        }

        var seconds = (double)deltaTime * Speed;
        // The negated test also turns away NaN. Returning here means a frozen game or a speed of
        // zero takes no transitions, even when their conditions hold.
        if (!(seconds > 0d))
        {
            return;
        }

        var version = _version;
        for (var l = 0; l < _layers.Length; l++)
        {
            AdvanceLayer(_layers[l], seconds);
            if (version != _version || !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private void AdvanceLayer(LayerRuntime layer, double seconds)
    {
        // The outgoing state plays before the current one, so its events fire first and a handler
        // of theirs can end the layer's frame.
        if (!AdvanceFade(layer, seconds))
        {
            return;
        }

        var remaining = seconds;
        var transitions = 0;
        for (var step = 0; step < MaxStepsPerFrame; step++)
        {
            if (transitions < MaxTransitionsPerFrame && FindConditionTransition(layer) is { } taken)
            {
                Take(layer, taken);
                transitions++;
                // No time has been played since the switch, so the new fade gets all that remains,
                // and the next round plays the entered state by the same seconds.
                if (!AdvanceFade(layer, remaining))
                {
                    return;
                }

                continue;
            }

            var state = layer.State;
            // Normalised time per second: speed 2 over a length of 0.5 s gives 4, so 0.1 s moves
            // the state by 0.4.
            var rate = state.Speed / (double)state.Length;
            if (!(rate > 0d))
            {
                return;
            }

            var from = layer.Time;
            var to = from + (remaining * rate);
            // Once the transition cap is reached, NaN lets the state play out the frame without
            // stopping at exit times.
            var crossing = transitions < MaxTransitionsPerFrame ? NextExitCrossing(layer, state, from, to) : double.NaN;
            if (double.IsNaN(crossing))
            {
                // Time is written only on true, because a handler that entered another state has
                // already set that state's entry time.
                if (FireEvents(layer, state, from, to, layer.Fresh))
                {
                    layer.Time = to;
                    layer.Fresh = false;
                }

                return;
            }

            if (!FireEvents(layer, state, from, crossing, layer.Fresh))
            {
                return;
            }

            layer.Time = crossing;
            layer.Fresh = false;
            // Turns what lies past the crossing back into seconds: at rate 2, to 0.9 and crossing
            // 0.7 leave 0.1 s. If no exit is taken, the loop plays on from the crossing with that.
            remaining = Math.Max(0d, (to - crossing) / rate);
            if (ExitTransitionAt(layer, state, crossing) is { } exit)
            {
                Take(layer, exit);
                transitions++;
                if (!AdvanceFade(layer, remaining))
                {
                    return;
                }
            }
        }
    }

    /// <summary>A transition that may be taken now without waiting for an exit time crossing.</summary>
    private AnimatorTransition? FindConditionTransition(LayerRuntime layer)
    {
        var fading = layer.FadeFrom is not null;
        var state = layer.State;
        // Any-state transitions are tried first and so win over the state's own; within each array
        // the earlier entry wins.
        var any = layer.Definition.AnyStateTransitionArray;
        for (var i = 0; i < any.Length; i++)
        {
            var transition = any[i];
            // re-entering the current state needs it to have played since it was entered, so a
            // held condition restarts it at most once a frame rather than over and over
            if ((fading && !transition.CanInterrupt)
                || (transition.DestinationIndex == state.Index && (!transition.CanTransitionToSelf || layer.Fresh))
                || (transition.HasExitTime && layer.Time < transition.ExitTime))
            {
                continue;
            }

            if (ConditionsHold(transition))
            {
                return transition;
            }
        }

        var own = state.TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            var transition = own[i];
            if ((fading && !transition.CanInterrupt) || (transition.DestinationIndex == state.Index && layer.Fresh))
            {
                continue;
            }

            // a looping state offers its exit time once per loop, at the crossing; a state
            // that does not loop stays past its exit time, so the transition stays open
            if (transition.HasExitTime && (state.Loop || layer.Time < transition.ExitTime))
            {
                continue;
            }

            if (ConditionsHold(transition))
            {
                return transition;
            }
        }

        return null;
    }

    /// <summary>The earliest exit time of the current state's transitions in (from, to], or NaN.</summary>
    private static double NextExitCrossing(LayerRuntime layer, AnimatorState state, double from, double to)
    {
        // Conditions are not looked at here, so a crossing may be returned at which no transition
        // is taken.
        var fading = layer.FadeFrom is not null;
        var earliest = double.NaN;
        var own = state.TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            var transition = own[i];
            if (!transition.HasExitTime || (fading && !transition.CanInterrupt))
            {
                continue;
            }

            double exit = transition.ExitTime;
            double crossing;
            if (exit > from)
            {
                crossing = exit;
            }
            else if (state.Loop)
            {
                // Gives the first occurrence strictly after from: exit 0.75 and from 2.9 give 0.75
                // + 2 + 1 = 3.75, and so does from 2.75.
                crossing = exit + Math.Floor(from - exit) + 1d;
            }
            else
            {
                continue;
            }

            // Comparisons with NaN are false, so the negated form accepts the first candidate
            // while earliest is still NaN.
            if (crossing <= to && !(crossing >= earliest))
            {
                earliest = crossing;
            }
        }

        return earliest;
    }

    /// <summary>
    /// Finds the first transition in array order that exits at this crossing, reading conditions
    /// after the events up to it have fired.
    /// </summary>
    private AnimatorTransition? ExitTransitionAt(LayerRuntime layer, AnimatorState state, double crossing)
    {
        var fading = layer.FadeFrom is not null;
        var own = state.TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            var transition = own[i];
            if (!transition.HasExitTime || (fading && !transition.CanInterrupt))
            {
                continue;
            }

            // For a looping state the difference must be a whole number of loops: 3.75 less 0.75
            // is 3 and matches, less 0.5 is 3.25 and does not. The tolerance absorbs rounding.
            var loops = crossing - transition.ExitTime;
            var atCrossing = state.Loop
                ? loops > -1e-9 && Math.Abs(loops - Math.Round(loops)) < 1e-9
                : Math.Abs(loops) < 1e-9;
            if (atCrossing && ConditionsHold(transition))
            {
                return transition;
            }
        }

        return null;
    }

    /// <summary>
    /// An empty list holds, so a transition without conditions is taken as soon as its exit time,
    /// if it has one, allows.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var condition = conditions[i];
            var index = condition.ParameterIndex;
            // Both threshold tests are strict, so a value equal to the threshold passes neither.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.IsTrue or AnimatorConditionMode.Trigger => _bools[index],
                AnimatorConditionMode.IsFalse => !_bools[index],
                AnimatorConditionMode.Greater => _floats[index] > condition.Threshold,
                _ => _floats[index] < condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(LayerRuntime layer, AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger)
            {
                // consumed here on every copy of the animator alike, so not reported as a change
                _bools[conditions[i].ParameterIndex] = false;
            }
        }

        if (transition.Duration > 0f)
        {
            // The old state, time and freshness must be copied before Enter overwrites them. A
            // fade already running is replaced, and its outgoing state stops playing.
            layer.FadeFrom = layer.State;
            layer.FadeFromTime = layer.Time;
            layer.FadeFromFresh = layer.Fresh;
            layer.FadeDuration = transition.Duration;
            layer.FadeRemaining = transition.Duration;
        }
        else
        {
            layer.ClearFade();
        }

        layer.Enter(layer.Definition.StateArray[transition.DestinationIndex], transition.Offset);
    }

    /// <summary>The state being faded out keeps playing (and firing its events) until the fade ends.</summary>
    private bool AdvanceFade(LayerRuntime layer, double seconds)
    {
        if (layer.FadeFrom is not { } from || !(seconds > 0d))
        {
            return true;
        }

        // With 0.1 s of fade left in a 0.25 s frame, the outgoing state plays only 0.1 s;
        // subtracting the full frame below then ends the fade.
        var played = Math.Min(seconds, layer.FadeRemaining);
        var start = layer.FadeFromTime;
        var end = start + (played * from.Speed / from.Length);
        if (!FireEvents(layer, from, start, end, layer.FadeFromFresh))
        {
            return false;
        }

        layer.FadeFromTime = end;
        layer.FadeFromFresh = false;
        layer.FadeRemaining -= (float)seconds;
        if (layer.FadeRemaining <= 0f)
        {
            layer.ClearFade();
        }

        return true;
    }

    /// <summary>
    /// Fires the events of <paramref name="state"/> whose times lie in (from, to] (or [from, to]
    /// on a fresh pass), once per pass. False when a handler changed the layer or the animator,
    /// which ends this frame's playback of it.
    /// </summary>
    private bool FireEvents(LayerRuntime layer, AnimatorState state, double from, double to, bool inclusive)
    {
        if (state.Clip is not { } clip || clip.EventArray.Length == 0)
        {
            return true;
        }

        var times = clip.EventTimes;
        var events = clip.EventArray;
        var layerVersion = layer.Version;
        var version = _version;
        // With a looping clip, from 1.8 to 2.3 covers passes 1 and 2: an event at 0.9 fires at 1.9
        // and one at 0.1 at 2.1. Without looping, only pass 0 exists.
        var firstPass = clip.Loop ? Math.Floor(from) : 0d;
        var lastPass = clip.Loop ? Math.Min(Math.Floor(to), firstPass + MaxPassesPerFrame - 1) : 0d;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < times.Length; i++)
            {
                var at = pass + times[i];
                // Event times are in ascending order, so nothing later in this pass can be due
                // either.
                if (at > to)
                {
                    break;
                }

                // Leaving out from keeps an event on the border of two spans from firing twice; a
                // fresh state includes it, so an event at time 0 fires on entry.
                if (at > from || (inclusive && at >= from))
                {
                    Dispatch(clip, events[i]);
                    if (layerVersion != layer.Version || version != _version || !IsActiveAndEnabled)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// A handler's exception is logged and swallowed, so playback goes on as if the event had been
    /// delivered.
    /// </summary>
    private void Dispatch(AnimationClip clip, AnimationEvent animationEvent)
    {
        int received;
        try
        {
            received = MessageDispatch.Send(SceneObject, animationEvent.FunctionName, animationEvent.Argument);
        }
        catch (Exception error)
        {
            Context.Log.Error($"animation event {animationEvent} of clip '{clip.Name}' on '{Name}' failed: {error}");
            return;
        }

        if (received == 0)
        {
            _missingEvents ??= [];
            if (_missingEvents.Add(animationEvent))
            {
                Context.Log.Error(
                    $"animation event '{animationEvent.FunctionName}' of clip '{clip.Name}' on '{Name}': no component of the object has a method of that name taking {DescribeArgument(animationEvent)}");
            }
        }
    }

    private static string DescribeArgument(AnimationEvent animationEvent) => animationEvent.ArgumentKind switch
    {
        AnimationEventArgumentKind.None => "no argument",
        AnimationEventArgumentKind.String => "a string",
        AnimationEventArgumentKind.Float => "a float",
        _ => "an int",
    };

    /// <summary>
    /// Holds one layer's playback position. Only Enter changes State after construction, so Version
    /// rises on each entry, even into the same state.
    /// </summary>
    private sealed class LayerRuntime(AnimatorLayer definition)
    {
        public AnimatorLayer Definition { get; } = definition;

        public AnimatorState State { get; private set; } = definition.DefaultState;

        /// <summary>Normalised time of the current state.</summary>
        public double Time { get; set; }

        /// <summary>Entered and not yet advanced: events at the entry time still fire.</summary>
        public bool Fresh { get; set; } = true;

        /// <summary>Changes whenever the layer enters a state, so playback can tell a handler switched it.</summary>
        public int Version { get; private set; }

        public float Weight { get; set; } = definition.Weight;

        public AnimatorState? FadeFrom { get; set; }

        public double FadeFromTime { get; set; }

        /// <summary>
        /// Carried over from Fresh, so a state left before it advanced can still fire its entry
        /// events while fading out.
        /// </summary>
        public bool FadeFromFresh { get; set; }

        /// <summary>
        /// In seconds; ClearFade leaves it as it was, so it has meaning only while FadeFrom is set.
        /// </summary>
        public float FadeDuration { get; set; }

        public float FadeRemaining { get; set; }

        /// <summary>
        /// Leaves the fade untouched, so a caller has to set it up or clear it first.
        /// </summary>
        public void Enter(AnimatorState state, double normalizedTime)
        {
            State = state;
            Time = normalizedTime;
            Fresh = true;
            Version++;
        }

        public void ClearFade()
        {
            FadeFrom = null;
            FadeRemaining = 0f;
        }
    }
}
