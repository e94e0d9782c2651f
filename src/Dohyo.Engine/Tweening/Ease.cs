namespace Dohyo.Engine.Tweening;

/// <summary>The shape of a tween's progress over its time (the usual easing curves).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back a little before it moves.</summary>
    InBack,

    /// <summary>Overshoots a little and settles.</summary>
    OutBack,
    InOutBack,
}
