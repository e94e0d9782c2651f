using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>Swings the menus' camera slowly round the ring, always looking at it: the hall seems alive behind the screens.</summary>
public sealed class BackdropCamera : Component
{
    public Vector3 Target;

    public float Radius = 9f;

    public float Height = 3.2f;

    /// <summary>Middle of the swing, in degrees round the vertical axis (0 looks from -Z).</summary>
    public float CentreYaw;

    /// <summary>How far the swing goes either side, in degrees.</summary>
    public float Swing = 18f;

    /// <summary>Seconds for one swing there and back.</summary>
    public float Period = 40f;

    private double _time;

    protected override void Start() => Place();

    protected override void Update()
    {
        _time += Context.Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var yaw = (CentreYaw + (Swing * MathF.Sin((float)(_time / Period * Math.Tau)))) * MathF.PI / 180f;
        var position = Target + new Vector3(MathF.Sin(yaw) * Radius, Height, -MathF.Cos(yaw) * Radius);
        Transform.LocalPosition = position;
        Transform.LocalRotation = MathUtil.LookRotation(Target - position);
    }
}
