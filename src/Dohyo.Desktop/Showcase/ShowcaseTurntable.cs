using Dohyo.Engine.Core;

namespace Dohyo.Desktop.Showcase;

/// <summary>Turns its object about the vertical axis on game time, as a shop turns the fighter on display.</summary>
internal sealed class ShowcaseTurntable : Component
{
    private float _yaw;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 45f;

    /// <summary>The yaw it starts from, in degrees.</summary>
    public float StartYaw { get; set; }

    protected override void Start() => _yaw = StartYaw;

    protected override void Update()
    {
        _yaw = (_yaw + (Speed * Context.Time.DeltaTime)) % 360f;
        Transform.LocalRotation = MathUtil.Euler(0, _yaw, 0);
    }
}
