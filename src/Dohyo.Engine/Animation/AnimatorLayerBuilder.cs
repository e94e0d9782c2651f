namespace Dohyo.Engine.Animation;

/// <summary>Describes one layer while a controller is being built.</summary>
public sealed class AnimatorLayerBuilder
{
    internal AnimatorLayerBuilder(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }

    internal string Name { get; }

    internal float Weight { get; }

    internal List<(string Name, AnimationClip? Clip, float Speed)> States { get; } = [];

    internal List<AnimatorTransitionBuilder> Transitions { get; } = [];

    internal string? DefaultState { get; private set; }

    /// <summary>Adds a state; the first state added is the default unless <see cref="SetDefaultState"/> says otherwise.</summary>
    public AnimatorLayerBuilder AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(speed >= 0f) || !float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), $"state '{name}' needs a finite speed of 0 or more");
        }

        States.Add((name, clip, speed));
        return this;
    }

    public AnimatorLayerBuilder SetDefaultState(string name)
    {
        DefaultState = name;
        return this;
    }

    public AnimatorTransitionBuilder AddTransition(string from, string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        var transition = new AnimatorTransitionBuilder(from, to);
        Transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition checked from whatever state is current, before that state's own transitions.</summary>
    public AnimatorTransitionBuilder AddAnyStateTransition(string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        var transition = new AnimatorTransitionBuilder(null, to);
        Transitions.Add(transition);
        return transition;
    }
}
