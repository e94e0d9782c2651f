using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Presentation;

/// <summary>A spinner for decoration: turns its object about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    private Vector3 angle;

    /// <summary>The Euler angles the spinner writes back each frame, in degrees.</summary>
    public Vector3 Angle => angle;

    protected override void Start() => angle = Transform.LocalEulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Context.Time.DeltaTime;
        Transform.LocalEulerAngles = angle;
    }
}
