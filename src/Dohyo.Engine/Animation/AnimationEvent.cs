namespace Dohyo.Engine.Animation;

/// <summary>
/// A call, at a fixed time of a clip, of the method <see cref="FunctionName"/> on the components
/// of the animated object, optionally with one argument.
/// </summary>
public sealed class AnimationEvent
{
    private AnimationEvent(float time, string functionName, AnimationEventArgumentKind kind, string? stringParameter, float floatParameter, int intParameter, object? argument)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
        ArgumentKind = kind;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
        Argument = argument;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventArgumentKind ArgumentKind { get; }

    public string? StringParameter { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    /// <summary>The argument as the call passes it, boxed once here rather than at every call.</summary>
    internal object? Argument { get; }

    public static AnimationEvent Call(float time, string functionName) =>
        new(time, functionName, AnimationEventArgumentKind.None, null, 0f, 0, null);

    public static AnimationEvent Call(float time, string functionName, string argument) =>
        new(time, functionName, AnimationEventArgumentKind.String, argument, 0f, 0, argument);

    public static AnimationEvent Call(float time, string functionName, float argument) =>
        new(time, functionName, AnimationEventArgumentKind.Float, null, argument, 0, argument);

    public static AnimationEvent Call(float time, string functionName, int argument) =>
        new(time, functionName, AnimationEventArgumentKind.Int, null, 0f, argument, argument);

    public override string ToString() => $"{FunctionName} at {Time:0.###} s";
}
