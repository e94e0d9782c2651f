namespace Dohyo.Engine.Timing;

/// <summary>
/// The game time of one context. Game time (<see cref="Elapsed"/>) advances by frame time
/// times <see cref="TimeScale"/>; a scale of 0 freezes it, its waits and physics. Unscaled
/// time keeps running.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _deltaTime;

    public FixedStepAccumulator Accumulator { get; } = new();

    /// <summary>Game time of this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => Accumulator.Step;
        set => Accumulator.Step = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the physics step must be positive");
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
    }

    /// <summary>Longest frame that counts in full; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time since start, in seconds (scaled).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real time since start as the host's clock reports it, in seconds.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Game time of the physics simulation (advances in whole steps).</summary>
    public double FixedElapsed { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal float BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledElapsed += unscaledDelta;
        _deltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        Elapsed += _deltaTime;
        return _deltaTime;
    }

    internal void EnterFixedStep() => InFixedStep = true;

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        FixedElapsed += FixedDeltaTime;
    }
}
