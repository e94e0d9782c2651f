using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Fighters;

/// <summary>An effect that throws its particles when shown and hides itself once they have flown, ready for the next blow.</summary>
public sealed class ShortLivedEffect : Component
{
    private ParticleBurst? _burst;
    private float _left;

    /// <summary>Seconds of game time the effect stays shown.</summary>
    public float Seconds { get; set; } = 0.9f;

    protected override void Awake() => _burst = GetComponent<ParticleBurst>();

    protected override void OnEnable()
    {
        _left = Seconds;
        _burst?.Emit();
    }

    protected override void Update()
    {
        _left -= Context.Time.DeltaTime;
        if (_left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
