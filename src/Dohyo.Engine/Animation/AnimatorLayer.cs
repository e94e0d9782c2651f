namespace Dohyo.Engine.Animation;

/// <summary>One state machine of a controller; layers run side by side and blend by weight.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(int index, string name, float weight, AnimatorState[] states, int defaultStateIndex, AnimatorTransition[] anyStateTransitions)
    {
        Index = index;
        Name = name;
        Weight = weight;
        StateArray = states;
        DefaultStateIndex = defaultStateIndex;
        AnyStateTransitionArray = anyStateTransitions;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>Default blend weight (an animator can change its own copy).</summary>
    public float Weight { get; }

    public IReadOnlyList<AnimatorState> States => StateArray;

    public int DefaultStateIndex { get; }

    public AnimatorState DefaultState => StateArray[DefaultStateIndex];

    /// <summary>Transitions checked from whatever state is current, before that state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateTransitionArray;

    internal AnimatorState[] StateArray { get; }

    internal AnimatorTransition[] AnyStateTransitionArray { get; }

    /// <summary>The index of the state with that name, or -1.</summary>
    public int FindState(string name)
    {
        for (var i = 0; i < StateArray.Length; i++)
        {
            if (StateArray[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int FindState(int hash)
    {
        for (var i = 0; i < StateArray.Length; i++)
        {
            if (StateArray[i].Hash == hash)
            {
                return i;
            }
        }

        return -1;
    }
}
