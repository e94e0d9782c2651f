namespace Dohyo.Engine.Tweening;

/// <summary>What a tween moves.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    LocalScale,
    Float,
}
