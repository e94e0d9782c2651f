using Dohyo.Engine.Core;

namespace Dohyo.Engine.Animation;

/// <summary>
/// Advances the enabled animators of a context on game time after the frame's updates, so a
/// time scale of 0.05 plays them in slow motion and 0 holds them still, then poses the parts
/// their clips animate (before the late updates, which may adjust a pose further).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new(16);
    private int _holes;

    /// <summary>Animators playing in this context.</summary>
    public int Count => _animators.Count - _holes;

    protected internal override void AfterUpdate()
    {
        var deltaTime = Context.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Advance(deltaTime);
            }
            catch (Exception error)
            {
                Context.Log.Error($"animator on '{animator.Name}' failed: {error}");
            }
        }

        // posed after every animator has advanced, so an event that plays a state on another
        // animator (a hit reaction on the opponent) shows in this frame's pose
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.ApplyPose();
            }
            catch (Exception error)
            {
                Context.Log.Error($"posing by the animator on '{animator.Name}' failed: {error}");
            }
        }

        if (_holes > 0)
        {
            _holes = 0;
            _animators.RemoveAll(static a => a is null);
        }
    }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index >= 0)
        {
            _animators[index] = null;
            _holes++;
        }
    }
}
