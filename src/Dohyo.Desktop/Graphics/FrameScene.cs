using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>Everything the 3D pass draws in one frame, gathered from the engine's scene before drawing.</summary>
internal sealed class FrameScene
{
    public ViewCamera Camera { get; set; } = ViewCamera.Fallback;

    public bool HasCamera { get; set; }

    public FrameLighting Lighting { get; set; } = FrameLighting.Default;

    public Vector3 Background { get; set; } = FrameLighting.Default.FogColor;

    public DrawBatcher Items { get; } = new();

    /// <summary>Contact shadows: feet position and radius of each figure that casts one.</summary>
    public List<Vector4> Casters { get; } = [];

    public List<ParticleSprite> Particles { get; } = [];

    public void Clear()
    {
        Items.Clear();
        Casters.Clear();
        Particles.Clear();
        HasCamera = false;
    }
}
