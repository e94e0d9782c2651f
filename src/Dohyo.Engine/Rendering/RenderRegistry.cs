using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// The live rendering components of a context, kept as they are enabled and disabled, so a renderer reads
/// them each frame without walking the object tree. Order is registration order.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly List<ContactShadow> _shadows = [];
    private readonly List<ParticleBurst> _particles = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public IReadOnlyList<ContactShadow> Shadows => _shadows;

    public IReadOnlyList<ParticleBurst> Particles => _particles;

    /// <summary>
    /// The main camera: of the active ones that draw to the screen, the highest <see cref="Camera.Depth"/>,
    /// the latest enabled on a tie. It draws last, over the others.
    /// </summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                if (camera.Target is null && (best is null || camera.Depth >= best.Depth))
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the active cameras in the order they draw: those drawing into a
    /// <see cref="RenderTexture"/> first, so their pictures are ready for the screen's widgets, then those
    /// drawing to the screen; each group by <see cref="Camera.Depth"/>, on a tie in the order they were enabled.
    /// </summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var camera in _cameras)
        {
            // insertion keeps ties in enabling order and allocates nothing; there are only a few cameras
            var i = into.Count;
            while (i > 0 && DrawsAfter(into[i - 1], camera))
            {
                i--;
            }

            into.Insert(i, camera);
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var aScreen = a.Target is null;
        var bScreen = b.Target is null;
        return aScreen != bScreen ? aScreen : a.Depth > b.Depth;
    }

    /// <summary>The light that shines: the first active one.</summary>
    public DirectionalLight? Light => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Ambient, fog and vignette: the latest active settings object.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    internal static RenderRegistry Of(Component component) => component.Context.System<RenderRegistry>();

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(MeshRenderer mesh) => _meshes.Add(mesh);

    internal void Remove(MeshRenderer mesh) => _meshes.Remove(mesh);

    internal void Add(DirectionalLight light) => _lights.Add(light);

    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    internal void Add(RenderSettings settings) => _settings.Add(settings);

    internal void Remove(RenderSettings settings) => _settings.Remove(settings);

    internal void Add(ContactShadow shadow) => _shadows.Add(shadow);

    internal void Remove(ContactShadow shadow) => _shadows.Remove(shadow);

    internal void Add(ParticleBurst burst) => _particles.Add(burst);

    internal void Remove(ParticleBurst burst) => _particles.Remove(burst);
}
