using Dohyo.Engine.Core;

namespace Dohyo.Engine.Timing;

/// <summary>The current game's time, for component code: <c>Time.DeltaTime</c>.</summary>
public static class Time
{
    private static TimeState State => GameContext.Current.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Game time since start, in seconds (scaled).</summary>
    public static double Elapsed => State.Elapsed;

    /// <summary>Real time since start, in seconds, whatever the time scale.</summary>
    public static double UnscaledElapsed => State.UnscaledElapsed;

    public static long FrameCount => State.FrameCount;
}
