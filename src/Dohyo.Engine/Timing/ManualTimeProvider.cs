namespace Dohyo.Engine.Timing;

/// <summary>
/// A clock that moves only when told to: a headless game advances it with every frame, so
/// service time, waits and the round clock all pass in milliseconds of real time.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly DateTimeOffset _start;
    private double _seconds;

    public ManualTimeProvider(DateTimeOffset start)
    {
        _start = start;
    }

    public ManualTimeProvider()
        : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            return _start + TimeSpan.FromTicks(Ticks);
        }
    }

    public override long GetTimestamp()
    {
        lock (_gate)
        {
            return Ticks;
        }
    }

    // seconds are summed exactly and rounded once, so thousands of 1/60 s frames do not drift
    private long Ticks => (long)Math.Round(_seconds * TimeSpan.TicksPerSecond);

    public void Advance(TimeSpan by) => Advance(by.TotalSeconds);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        lock (_gate)
        {
            _seconds += seconds;
        }
    }
}
