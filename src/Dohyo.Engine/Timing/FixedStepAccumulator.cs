namespace Dohyo.Engine.Timing;

/// <summary>
/// Turns variable frame times into whole physics steps of a fixed length. Time left over
/// carries to the next frame; a long stall runs at most <see cref="MaxStepsPerFrame"/> steps.
/// </summary>
public sealed class FixedStepAccumulator
{
    private double _accumulated;

    public float Step { get; set; } = 0.02f;

    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled time not yet consumed by steps.</summary>
    public double Pending => _accumulated;

    /// <summary>Adds a frame's scaled time; returns how many steps to run now.</summary>
    public int Add(double scaledDelta)
    {
        if (scaledDelta > 0)
        {
            _accumulated += scaledDelta;
        }

        if (Step <= 0f)
        {
            return 0;
        }

        // a little tolerance so 0.1 s of frames at 0.02 s is exactly five steps despite rounding
        var steps = (int)Math.Floor((_accumulated + 1e-9) / Step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulated = 0;
            return steps;
        }

        _accumulated = Math.Max(0, _accumulated - (steps * (double)Step));
        return steps;
    }

    public void Reset() => _accumulated = 0;
}
