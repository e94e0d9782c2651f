using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Effects;

/// <summary>
/// Fires every particle burst below its object once, when it starts, and removes the object when
/// <see cref="Lifetime"/> seconds of game time have passed, so spawned hit effects never pile up. Slow motion
/// stretches both, as it stretches the blow.
/// </summary>
public sealed class OneShotEffect : Component
{
    public float Lifetime { get; set; } = 1f;

    /// <summary>Set once the bursts have fired.</summary>
    public bool Fired { get; private set; }

    protected override void Start()
    {
        foreach (var burst in SceneObject.GetComponentsInChildren<ParticleBurst>())
        {
            burst.Emit();
        }

        Fired = true;
        Schedule(SceneObject.Destroy, Lifetime);
    }
}
