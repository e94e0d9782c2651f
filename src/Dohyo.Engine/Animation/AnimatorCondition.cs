namespace Dohyo.Engine.Animation;

/// <summary>One test of a transition on one parameter.</summary>
public readonly record struct AnimatorCondition(int ParameterIndex, string ParameterName, AnimatorConditionMode Mode, float Threshold);
