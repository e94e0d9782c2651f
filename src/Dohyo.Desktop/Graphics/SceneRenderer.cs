using System.Numerics;
using Raylib_cs;
using CameraClear = Dohyo.Engine.Rendering.CameraClear;
using RenderTexture = Dohyo.Engine.Rendering.RenderTexture;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// Draws a <see cref="FrameScene"/> view by view, each into its viewport: opaque batches (instanced when a
/// mesh and look repeat), then transparent items far to near, then particles. Fog and vignette are part of
/// the lighting shader, so they cost no pass.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>From this many equal items on, one instanced call is cheaper than single draws.</summary>
    public const int InstancingThreshold = 3;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader;
    private readonly Material _plainMaterial;
    private readonly Material _instancedMaterial;
    private readonly Texture2D _particleTexture;
    private Matrix4x4[] _transposed = new Matrix4x4[256];
    private Vector3 _eye;

    public SceneRenderer(string shaderFolder, Action<string> log)
    {
        _shader = LitShader.Load(shaderFolder, log);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _shader.Plain;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _shader.Instanced;
        _particleTexture = SoftDisc(64);
    }

    public string ShaderSummary => _shader.Summary;

    public int DrawCalls { get; private set; }

    public MeshCache Meshes => _meshes;

    /// <summary>GPU copies of the render textures cameras draw into and of the decoded pictures widgets show.</summary>
    public TextureBank Textures { get; } = new();

    /// <summary>
    /// Draws the views that go into render textures, each texture's views in order; call first in a frame,
    /// so the widgets drawn after the 3D pass show what the cameras saw this frame.
    /// </summary>
    public void DrawPictures(FrameScene scene)
    {
        DrawCalls = 0;
        for (var i = 0; i < scene.Views.Count; i++)
        {
            var target = scene.Views[i].Target;
            if (target is null || FirstIndexOf(scene, target) != i)
            {
                continue;
            }

            var gpu = Textures.TargetFor(target);
            Raylib.BeginTextureMode(gpu);
            DrawViews(scene, target, gpu.Texture.Width, gpu.Texture.Height);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws the screen's views into the framebuffer now bound (the window or the pass's own target) of that
    /// size. What no full colour-clearing view covers starts as the scene's background colour.
    /// </summary>
    public void DrawScreen(FrameScene scene, int width, int height) => DrawViews(scene, null, width, height);

    /// <summary>Ends the frame for the caches: copies unused for a while are freed.</summary>
    public void EndFrame()
    {
        _meshes.EndFrame();
        Textures.EndFrame();
    }

    private static int FirstIndexOf(FrameScene scene, RenderTexture target)
    {
        for (var i = 0; i < scene.Views.Count; i++)
        {
            if (scene.Views[i].Target == target)
            {
                return i;
            }
        }

        return -1;
    }

    private void DrawViews(FrameScene scene, RenderTexture? target, int width, int height)
    {
        var first = true;
        foreach (var view in scene.Views)
        {
            if (view.Target != target)
            {
                continue;
            }

            var cleared = false;
            if (first)
            {
                // the first view's own full clear does the framebuffer's; the screen never shows last frame's pixels
                first = false;
                if (view.IsFullFrame && view.Clear == CameraClear.Color)
                {
                    Raylib.ClearBackground(ToColor(view.ClearColor));
                    cleared = true;
                }
                else if (target is null)
                {
                    Raylib.ClearBackground(ToColor(new Vector4(scene.Background, 1f)));
                }
            }

            DrawView(scene, view, width, height, cleared);
        }

        if (first && target is null)
        {
            Raylib.ClearBackground(ToColor(new Vector4(scene.Background, 1f)));
        }
    }

    private void DrawView(FrameScene scene, in FrameView view, int framebufferWidth, int framebufferHeight, bool cleared)
    {
        var (x, top, w, h) = view.Pixels(framebufferWidth, framebufferHeight);
        if (w < 1 || h < 1)
        {
            return;
        }

        // GL counts rows from the bottom; render textures are shown flipped, so the same holds for them
        var y = framebufferHeight - (top + h);
        Rlgl.DrawRenderBatchActive();
        if (!cleared && view.Clear != CameraClear.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (view.Clear == CameraClear.Color)
            {
                Raylib.ClearBackground(ToColor(view.ClearColor));
            }
            else
            {
                // a clear with colour writes masked off touches the depth buffer only
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            Rlgl.DisableScissorTest();
        }

        var cam = view.Camera;
        _eye = cam.Position;
        var camera = new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        Raylib.BeginMode3D(camera);
        Rlgl.Viewport(x, y, w, h);

        // raylib sizes the projection to the whole framebuffer; a view has the aspect of its own viewport
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var halfHeight = cam.Near * Math.Tan(cam.FieldOfView * 0.5 * Math.PI / 180.0);
        var halfWidth = halfHeight * w / h;
        Rlgl.Frustum(-halfWidth, halfWidth, -halfHeight, halfHeight, cam.Near, cam.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        // render space mirrors the engine's X axis, which turns outward faces clockwise (see RenderSpace)
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        _shader.SetFrame(scene.Lighting, cam.Position, new Vector2(x, y), new Vector2(w, h), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scene.Casters));

        foreach (var batch in scene.Items.Ordered())
        {
            var count = batch.Worlds.Count;

            var mesh = _meshes.Get(batch.Mesh);
            if (count >= InstancingThreshold && _shader.CanInstance)
            {
                DrawInstanced(mesh, batch);
            }
            else
            {
                foreach (var world in batch.Worlds)
                {
                    DrawSingle(mesh, world, batch.Look);
                }
            }
        }

        scene.Items.SortTransparent(cam.Position);
        if (scene.Items.Transparent.Count > 0)
        {
            // see-through surfaces test depth but do not write it, so those behind them still show
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in scene.Items.Transparent)
            {
                DrawSingle(_meshes.Get(item.Mesh), item.World, item.Look);
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        DrawParticles(scene.Particles, camera);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    private void DrawSingle(Mesh mesh, in Matrix4x4 world, in SurfaceLook look)
    {
        _shader.SetSurface(false, look);
        _plainMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = ToColor(look.Color);
        Raylib.DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void DrawInstanced(Mesh mesh, DrawBatch batch)
    {
        var count = batch.Worlds.Count;
        if (_transposed.Length < count)
        {
            _transposed = new Matrix4x4[Math.Max(count, _transposed.Length * 2)];
        }

        // near instances first, so the depth test spares the shading of those they hide
        batch.Worlds.Sort(new NearFirst(_eye));
        for (var i = 0; i < count; i++)
        {
            _transposed[i] = Matrix4x4.Transpose(batch.Worlds[i]);
        }

        _shader.SetSurface(true, batch.Look);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = ToColor(batch.Look.Color);
        fixed (Matrix4x4* transforms = _transposed)
        {
            Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, count);
        }

        DrawCalls++;
    }

    private void DrawParticles(List<ParticleSprite> particles, Camera3D camera)
    {
        if (particles.Count == 0)
        {
            return;
        }

        // one batch: raylib collects the billboards into a single draw as long as the texture stays the same
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var source = new Rectangle(0, 0, _particleTexture.Width, _particleTexture.Height);
        foreach (var p in particles)
        {
            Raylib.DrawBillboardRec(camera, _particleTexture, source, p.Position, new Vector2(p.Size), ToColor(p.Color));
        }

        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private readonly struct NearFirst(Vector3 eye) : IComparer<Matrix4x4>
    {
        public int Compare(Matrix4x4 a, Matrix4x4 b) =>
            Vector3.DistanceSquared(a.Translation, eye).CompareTo(Vector3.DistanceSquared(b.Translation, eye));
    }

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Y * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.W * 255f + 0.5f, 0, 255));

    private static Texture2D SoftDisc(int size)
    {
        var image = Raylib.GenImageGradientRadial(size, size, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Textures.Dispose();
        Raylib.UnloadTexture(_particleTexture);

        // the materials' shaders belong to LitShader; only their map arrays are ours to free
        Raylib.MemFree(_plainMaterial.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
        _shader.Dispose();
    }
}
