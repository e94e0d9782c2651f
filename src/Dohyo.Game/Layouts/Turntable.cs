using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>Turns its object slowly round the vertical axis: the shop's fighter on his pedestal.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 28f;

    public float StartYaw;

    private float _yaw;

    protected override void Start() => _yaw = StartYaw;

    protected override void Update()
    {
        _yaw = (_yaw + (Speed * Context.Time.UnscaledDeltaTime)) % 360f;
        Transform.LocalRotation = MathUtil.Euler(0, _yaw, 0);
    }
}
