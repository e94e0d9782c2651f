namespace Dohyo.Engine.Routines;

/// <summary>A wait of a number of seconds of game time, or of unscaled time.</summary>
public sealed class SecondsWait
{
    public SecondsWait(float seconds, bool unscaled)
    {
        Seconds = seconds;
        Unscaled = unscaled;
    }

    public float Seconds { get; }

    /// <summary>Counts unscaled time (<c>UnscaledElapsed</c>) instead of game time.</summary>
    public bool Unscaled { get; }
}
