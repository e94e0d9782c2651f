namespace Dohyo.Engine.Animation;

/// <summary>
/// An immutable clip: a name, a length, whether it loops, curves that pose the parts of the
/// animated figure, and events at fixed times. Build one with curves through
/// <see cref="AnimationClipBuilder"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, bool loop = false, params AnimationEvent[] events)
        : this(name, length, loop, [], events)
    {
    }

    internal AnimationClip(string name, float length, bool loop, ClipCurve[] curves, AnimationEvent[] events)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        }

        Name = name;
        Length = length;
        Loop = loop;
        CurveArray = curves;
        _events = [.. events];
        foreach (var animationEvent in _events)
        {
            if (animationEvent.Time > length)
            {
                throw new ArgumentOutOfRangeException(nameof(events), $"event {animationEvent} lies past the end of clip '{name}' ({length} s)");
            }
        }

        // stable: events at the same time fire in the order given
        var ordered = _events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        _events = ordered;
        EventTimes = new double[_events.Length];
        for (var i = 0; i < _events.Length; i++)
        {
            EventTimes[i] = _events[i].Time / (double)length;
        }
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The curves, one per animated property of one part, in the order they were first keyed.</summary>
    public IReadOnlyList<ClipCurve> Curves => CurveArray;

    internal ClipCurve[] CurveArray { get; }

    internal AnimationEvent[] EventArray => _events;

    /// <summary>Event times as fractions of the length.</summary>
    internal double[] EventTimes { get; }

    /// <summary>The time into the clip that a normalised state time stands for: wrapped when it loops, held at the end when not.</summary>
    internal float TimeAt(double normalizedTime)
    {
        var passes = Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Min(normalizedTime, 1d);
        return (float)(Math.Max(0d, passes) * Length);
    }

    public override string ToString() => Name;
}
