namespace Dohyo.Engine.Timing;

/// <summary>
/// Turns variable frame times into whole physics steps of a fixed length. Time left over
/// carries to the next frame. A frame runs as many steps as its time holds, however short the
/// step: slow motion shortens the step to a thousandth of a second and the time scale then
/// climbs back to 1 while the step stays short. Only a backlog longer than
/// <see cref="MaxCatchUp"/> is cut, and the rest of it dropped.
/// </summary>
public sealed class FixedStepAccumulator
{
    private double _accumulated;

    public float Step { get; set; } = 0.02f;

    /// <summary>
    /// Seconds of game time that one frame's steps may cover at most (at least one step). A
    /// frame's own time is already cut by the frame limit, so only a backlog reaches this.
    /// </summary>
    public double MaxCatchUp
    {
        get;
        set => field = value > 0d && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "the catch-up limit must be a positive number of seconds");
    } = 0.5d;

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

        // a tolerance of a ten-thousandth of a step, so 0.1 s of frames at 0.02 s is exactly five
        // steps and half a second at 0.001 is 500, despite the rounding of both to floats
        double step = Step;
        var steps = Math.Floor((_accumulated / step) + 1e-4);
        var most = Math.Max(1d, Math.Floor((MaxCatchUp / step) + 1e-4));
        if (steps > most)
        {
            _accumulated = 0;
            return (int)Math.Min(most, int.MaxValue);
        }

        _accumulated = Math.Max(0, _accumulated - (steps * step));
        return (int)steps;
    }

    public void Reset() => _accumulated = 0;
}
