using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// A soft dark disc on the floor under a figure, at its object's position (the feet), nudged away from the
/// light. Renderers draw a few of them (four at most), in registration order.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Radius of the disc in scene units.</summary>
    public float Radius { get; set; } = 0.8f;

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
