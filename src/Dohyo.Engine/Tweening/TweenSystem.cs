/*
 * Keeps the tweens of one context in a single list, in the order they were started. The factory
 * methods stamp each tween with the current frame and append it; AfterUpdate then advances the
 * active ones and squeezes out the rest. Cancelling only marks a tween, so the list keeps its
 * length while a callback runs inside that pass.
 */
using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tweening;

/// <summary>
/// Runs the tweens of one game after the frame's updates and routines. Starting a tween
/// allocates it; running tweens allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(32);

    public override int Order => 10;

    /// <summary>
    /// Scans instead of using the list's length, because cancelled tweens stay listed until the
    /// next AfterUpdate.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public Tween Position(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(this, TweenProperty.Position, Require(target), duration, ease, Frame) { ToVector = to });

    public Tween LocalPosition(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(this, TweenProperty.LocalPosition, Require(target), duration, ease, Frame) { ToVector = to });

    public Tween LocalScale(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(this, TweenProperty.LocalScale, Require(target), duration, ease, Frame) { ToVector = to });

    /// <summary>
    /// Normalized here because the tween's last step assigns this value as it is, without passing
    /// through Slerp.
    /// </summary>
    public Tween Rotation(Transform target, Quaternion to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(this, TweenProperty.Rotation, Require(target), duration, ease, Frame) { ToRotation = Quaternion.Normalize(to) });

    public Tween LocalRotation(Transform target, Quaternion to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(this, TweenProperty.LocalRotation, Require(target), duration, ease, Frame) { ToRotation = Quaternion.Normalize(to) });

    /// <summary>Eases a float from one value to another, handing every step to <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(setter);
        // With no target, the tween is not ended by a destroyed object or reached by cancelling a
        // transform's tweens; it runs until it finishes, is cancelled or its setter throws.
        return Add(new Tween(this, TweenProperty.Float, null, duration, ease, Frame) { FromFloat = from, ToFloat = to, Setter = setter });
    }

    /// <summary>Cancels every tween of that transform.</summary>
    public int CancelAll(Transform target)
    {
        var cancelled = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Target == target)
            {
                tween.Cancel();
                cancelled++;
            }
        }

        return cancelled;
    }

    public void CancelAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Cancel();
        }
    }

    /// <summary>
    /// Logs a throwing callback instead of letting it escape, since an exception leaving
    /// AfterUpdate would skip the remaining tweens and the compaction.
    /// </summary>
    internal void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            Context.Log.Error($"{what} failed: {error}");
        }
    }

    protected internal override void AfterUpdate()
    {
        var time = Context.Time;
        // Fixed before the loop, so tweens appended by callbacks are not advanced in this pass.
        var count = _tweens.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                tween.Advance(time.DeltaTime, time.UnscaledDeltaTime, time.FrameCount);
            }

            // Asked again because Advance may have ended the tween. The write index never passes
            // i, so no unread entry is overwritten.
            if (tween.IsActive)
            {
                _tweens[kept++] = tween;
            }
        }

        // tweens started by completion callbacks during the loop
        for (var i = count; i < _tweens.Count; i++)
        {
            _tweens[kept++] = _tweens[i];
        }

        // With A, B, C listed, B finishing and its callback adding D, the list holds A, C, D, D
        // here; kept is 3 and the last entry goes.
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    protected internal override void Shutdown() => _tweens.Clear();

    private static Transform Require(Transform target) => target ?? throw new ArgumentNullException(nameof(target));

    private long Frame => Context.Time.FrameCount;

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
