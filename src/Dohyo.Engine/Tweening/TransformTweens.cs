/*
 * Forwards each call to the TweenSystem of the context that owns the transform, whichever context
 * is current. Nothing is kept here: the system makes and holds the tween, and the returned Tween
 * can still be given a delay, loops or a callback before it starts moving in the next frame.
 */
using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tweening;

/// <summary>Tweens started from the transform they move: <c>Transform.TweenPosition(mark, 0.5f)</c>.</summary>
public static class TransformTweens
{
    /// <summary>
    /// A second move does not cancel the first: both keep writing the position, so call
    /// CancelTweens before replacing one.
    /// </summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).Position(transform, to, duration, ease);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).LocalPosition(transform, to, duration, ease);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).Rotation(transform, to, duration, ease);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).Rotation(transform, MathUtil.Euler(eulerDegrees), duration, ease);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).LocalRotation(transform, to, duration, ease);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Tweens(transform).LocalScale(transform, to, duration, ease);

    /// <summary>
    /// Counts only tweens that were still active; their completion callbacks do not run.
    /// </summary>
    public static int CancelTweens(this Transform transform) => Tweens(transform).CancelAll(transform);

    private static TweenSystem Tweens(Transform transform) => transform.SceneObject.Context.System<TweenSystem>();
}
