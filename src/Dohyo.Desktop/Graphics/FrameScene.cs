using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Graphics;

/// <summary>Everything the 3D pass draws in one frame, gathered from the engine's scene before drawing.</summary>
internal sealed class FrameScene
{
    /// <summary>The main view's camera (the topmost one filling the screen, else the topmost on it): near-first ordering is measured from it.</summary>
    public ViewCamera Camera { get; set; } = ViewCamera.Fallback;

    /// <summary>True when a camera of the scene draws to the screen; otherwise the screen gets the fallback view.</summary>
    public bool HasCamera { get; set; }

    /// <summary>The views in drawing order: those into render textures first, then the screen's, lowest depth first.</summary>
    public List<FrameView> Views { get; } = [];

    public FrameLighting Lighting { get; set; } = FrameLighting.Default;

    public Vector3 Background { get; set; } = FrameLighting.Default.FogColor;

    public DrawBatcher Items { get; } = new();

    /// <summary>Contact shadows: feet position and radius of each figure that casts one.</summary>
    public List<Vector4> Casters { get; } = [];

    public List<ParticleSprite> Particles { get; } = [];

    /// <summary>Scratch space for the collector, kept to spare an allocation each frame.</summary>
    internal List<Camera> Cameras { get; } = [];

    public void Clear()
    {
        Items.Clear();
        Casters.Clear();
        Particles.Clear();
        Views.Clear();
        HasCamera = false;
    }
}
