namespace Dohyo.Engine.Routines;

/// <summary>
/// What a routine yields. Wait objects hold only their length, so one instance can be cached
/// and yielded again and again; <c>yield return null</c> waits one frame.
/// </summary>
public static class Wait
{
    /// <summary>Goes on after the frame's late updates.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Waits this many seconds of game time (stretched by the time scale; frozen at 0).</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, unscaled: false);

    /// <summary>Waits this many seconds of unscaled time, whatever the time scale (slow motion, a pause).</summary>
    public static SecondsWait UnscaledSeconds(float seconds) => new(seconds, unscaled: true);

    /// <summary>Goes on in the first frame in which the condition holds.</summary>
    public static UntilWait Until(Func<bool> condition) => new(condition, expected: true);

    /// <summary>Goes on in the first frame in which the condition no longer holds.</summary>
    public static UntilWait While(Func<bool> condition) => new(condition, expected: false);
}
