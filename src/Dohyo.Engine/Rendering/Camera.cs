using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. Of the active cameras the one with the
/// highest <see cref="Depth"/> draws, so a layout switches views by switching camera objects on and off.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    /// <summary>Priority among active cameras: the highest draws.</summary>
    public float Depth { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
