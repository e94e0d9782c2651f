namespace Dohyo.Engine.Animation;

/// <summary>
/// One write that changed a parameter of an animator, reported as it happens so that a mirror
/// (the network synchronisation) can replay the changes in order. A trigger consumed by a
/// transition is not reported: each copy consumes its own.
/// </summary>
public readonly record struct AnimatorParameterChange(Animator Animator, int ParameterIndex, string Name, AnimatorParameterType Type, bool BoolValue, float FloatValue);
