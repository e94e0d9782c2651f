using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>A light from far away (the hall's lamps) shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Colour of the light, red, green, blue from 0 to 1.</summary>
    public Vector3 Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world axes.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
