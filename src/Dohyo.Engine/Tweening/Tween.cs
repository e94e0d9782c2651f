using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tweening;

/// <summary>
/// One eased move of a transform (or of a float through a setter) over a time, on game time
/// unless <see cref="SetUnscaled"/>. Its start value is taken when it starts (after any
/// delay); at the end it sits exactly on its end value and calls its completion callback.
/// A tween of a destroyed object ends silently. Settings return the tween, so they chain.
/// </summary>
public sealed class Tween
{
    private readonly TweenSystem _system;
    private Vector3 _fromVector;
    private Quaternion _fromRotation;
    private float _fromFloat;
    private Action? _onComplete;
    private float _delayLeft;
    private bool _started;
    private readonly long _createdFrame;

    internal Tween(TweenSystem system, TweenProperty property, Transform? target, float duration, Ease ease, long createdFrame)
    {
        _system = system;
        Property = property;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Ease = ease;
        _createdFrame = createdFrame;
        IsActive = true;
    }

    public TweenProperty Property { get; }

    public Transform? Target { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; }

    public float Delay { get; private set; }

    /// <summary>How many times it runs; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Still running (neither finished nor cancelled).</summary>
    public bool IsActive { get; private set; }

    /// <summary>Ran to its end (or was completed).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Time into the current loop, in seconds.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    internal Vector3 ToVector { get; init; }

    internal Quaternion ToRotation { get; init; }

    internal float FromFloat
    {
        init => _fromFloat = value;
    }

    internal float ToFloat { get; init; }

    internal Action<float>? Setter { get; init; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this long before starting (the start value is read when it starts).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!_started)
        {
            Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            _delayLeft = Delay;
        }

        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        LoopType = loopType;
        return this;
    }

    /// <summary>Runs on real frame time, through slow motion and pauses.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when cancelled).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel() => IsActive = false;

    /// <summary>Jumps to the end value and finishes now, with the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!_started)
        {
            Begin();
        }

        Finish();
    }

    internal void Advance(float scaledDelta, float unscaledDelta, long frame)
    {
        if (Target is not null && Target.IsMissing())
        {
            IsActive = false;
            return;
        }

        if (frame == _createdFrame)
        {
            // made during this frame: it starts moving with the next one
            return;
        }

        var delta = UsesUnscaledTime ? unscaledDelta : scaledDelta;
        if (!_started)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= delta;
                if (_delayLeft > 0f)
                {
                    return;
                }

                delta = -_delayLeft;
            }

            Begin();
        }

        if (Duration <= 0f)
        {
            Finish();
            return;
        }

        Elapsed += delta;
        if (Elapsed >= Duration)
        {
            var passed = (int)Math.Min(Elapsed / Duration, int.MaxValue);
            if (Loops > 0 && CompletedLoops + passed >= Loops)
            {
                Finish();
                return;
            }

            CompletedLoops += passed;
            Elapsed -= passed * Duration;
        }

        Apply(Elapsed / Duration, CompletedLoops);
    }

    private void Begin()
    {
        _started = true;
        var target = Target;
        switch (Property)
        {
            case TweenProperty.Position:
                _fromVector = target!.Position;
                break;
            case TweenProperty.LocalPosition:
                _fromVector = target!.LocalPosition;
                break;
            case TweenProperty.LocalScale:
                _fromVector = target!.LocalScale;
                break;
            case TweenProperty.Rotation:
                _fromRotation = target!.Rotation;
                break;
            case TweenProperty.LocalRotation:
                _fromRotation = target!.LocalRotation;
                break;
        }
    }

    private void Finish()
    {
        var lastLoop = Loops > 0 ? Loops - 1 : CompletedLoops;
        Apply(1f, lastLoop);
        CompletedLoops = Loops > 0 ? Loops : CompletedLoops + 1;
        Elapsed = Duration;
        IsActive = false;
        IsComplete = true;
        if (_onComplete is { } callback)
        {
            _system.Guard(callback, "a tween's completion");
        }
    }

    private void Apply(float progress, int loop)
    {
        var backwards = LoopType == LoopType.PingPong && loop % 2 == 1;
        var t = Easing.Evaluate(Ease, backwards ? 1f - progress : progress);
        var target = Target;
        switch (Property)
        {
            case TweenProperty.Position:
                target!.Position = Lerp(_fromVector, ToVector, t);
                break;
            case TweenProperty.LocalPosition:
                target!.LocalPosition = Lerp(_fromVector, ToVector, t);
                break;
            case TweenProperty.LocalScale:
                target!.LocalScale = Lerp(_fromVector, ToVector, t);
                break;
            case TweenProperty.Rotation:
                target!.Rotation = Slerp(_fromRotation, ToRotation, t);
                break;
            case TweenProperty.LocalRotation:
                target!.LocalRotation = Slerp(_fromRotation, ToRotation, t);
                break;
            default:
                var value = t == 1f ? ToFloat : _fromFloat + ((ToFloat - _fromFloat) * t);
                try
                {
                    Setter!(value);
                }
                catch (Exception error)
                {
                    IsActive = false;
                    _system.Context.Log.Error($"a float tween's setter failed and the tween was stopped: {error}");
                }

                break;
        }
    }

    private static Vector3 Lerp(Vector3 from, Vector3 to, float t) => t == 1f ? to : Vector3.Lerp(from, to, t);

    // the end of a turn must land on the asked rotation exactly, not on a rounding of it
    private static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        if (t == 1f)
        {
            return to;
        }

        return t == 0f ? from : Quaternion.Slerp(from, to, t);
    }
}
