namespace Dohyo.Engine.Animation;

/// <summary>Describes one transition while a controller is being built; every call returns the builder.</summary>
public sealed class AnimatorTransitionBuilder
{
    internal AnimatorTransitionBuilder(string? source, string destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    internal string? Source { get; }

    internal string Destination { get; }

    internal List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions { get; } = [];

    internal bool HasExitTime { get; private set; }

    internal float ExitTime { get; private set; }

    internal float Duration { get; private set; }

    internal float Offset { get; private set; }

    internal bool CanInterrupt { get; private set; }

    internal bool CanTransitionToSelf { get; private set; }

    public AnimatorTransitionBuilder IfTrue(string parameter) => When(parameter, AnimatorConditionMode.IsTrue);

    public AnimatorTransitionBuilder IfFalse(string parameter) => When(parameter, AnimatorConditionMode.IsFalse);

    public AnimatorTransitionBuilder IfTrigger(string parameter) => When(parameter, AnimatorConditionMode.Trigger);

    public AnimatorTransitionBuilder IfGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransitionBuilder IfLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransitionBuilder When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add((parameter, mode, threshold));
        return this;
    }

    /// <summary>Checked only when the source reaches this normalised time (every loop for a looping clip; from then on for one that does not loop).</summary>
    public AnimatorTransitionBuilder AtExitTime(float normalizedTime = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(normalizedTime);
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade length in seconds (0, the default, switches at once).</summary>
    public AnimatorTransitionBuilder WithDuration(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration = seconds;
        return this;
    }

    /// <summary>Normalised time at which the destination starts.</summary>
    public AnimatorTransitionBuilder WithOffset(float normalizedTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(normalizedTime);
        Offset = normalizedTime;
        return this;
    }

    /// <summary>Lets this transition cut into a cross-fade that is still running.</summary>
    public AnimatorTransitionBuilder Interrupting(bool canInterrupt = true)
    {
        CanInterrupt = canInterrupt;
        return this;
    }

    /// <summary>For a transition from any state: lets it re-enter its destination while that is current.</summary>
    public AnimatorTransitionBuilder ToSelf(bool canTransitionToSelf = true)
    {
        CanTransitionToSelf = canTransitionToSelf;
        return this;
    }
}
