namespace Dohyo.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to a destination, taken when every condition holds
/// and, with an exit time, when the source reaches that normalised time.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(
        int destinationIndex,
        string destinationName,
        AnimatorCondition[] conditions,
        bool hasExitTime,
        float exitTime,
        float duration,
        float offset,
        bool canInterrupt,
        bool canTransitionToSelf)
    {
        DestinationIndex = destinationIndex;
        DestinationName = destinationName;
        Conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanInterrupt = canInterrupt;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public int DestinationIndex { get; }

    public string DestinationName { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source at which the transition is checked (each loop, for a looping clip).</summary>
    public float ExitTime { get; }

    /// <summary>Cross-fade length in seconds; the destination is the current state from the start of the fade.</summary>
    public float Duration { get; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; }

    /// <summary>May be taken while the layer is still cross-fading from an earlier transition.</summary>
    public bool CanInterrupt { get; }

    /// <summary>For a transition from any state: may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }

    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;
}
