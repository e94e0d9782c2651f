using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Effects;

/// <summary>
/// Fires every particle burst below its object once, when it starts, and removes the object when
/// <see cref="Lifetime"/> seconds of game time have passed, so spawned hit effects never pile up. Slow motion
/// stretches both, as it stretches the blow. An effect kept for reuse hides instead and bursts again each
/// time it is shown, so a pool can throw it at every blow without building it anew.
/// </summary>
public sealed class OneShotEffect : Component
{
    private ParticleBurst[] _bursts = [];
    private float _left;
    private bool _started;

    public float Lifetime { get; set; } = 1f;

    /// <summary>Hide when done (to be shown again) instead of removing the object.</summary>
    public bool KeepForReuse { get; set; }

    /// <summary>Set once the bursts have fired.</summary>
    public bool Fired { get; private set; }

    protected override void OnEnable()
    {
        if (_started)
        {
            Fire();
        }
    }

    protected override void Start()
    {
        _bursts = [.. SceneObject.GetComponentsInChildren<ParticleBurst>()];
        _started = true;
        Fire();
    }

    protected override void Update()
    {
        _left -= Context.Time.DeltaTime;
        if (_left > 0f)
        {
            return;
        }

        if (KeepForReuse)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    private void Fire()
    {
        foreach (var burst in _bursts)
        {
            burst.Emit();
        }

        _left = Lifetime;
        Fired = true;
    }
}
