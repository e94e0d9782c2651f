using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Graphics;

/// <summary>Turns the engine's live rendering components into this frame's <see cref="FrameScene"/>.</summary>
internal static class SceneCollector
{
    public static void Collect(RenderRegistry registry, FrameScene scene)
    {
        var lighting = FrameLighting.Default;
        if (registry.Settings is { } s)
        {
            lighting = lighting with
            {
                SkyColor = s.SkyColor,
                GroundColor = s.GroundColor,
                FogColor = s.FogColor,
                FogStart = s.FogStart,
                FogEnd = s.FogEnd,
                Vignette = Math.Clamp(s.Vignette, 0f, 1f),
            };
        }

        if (registry.Light is { } light)
        {
            var direction = light.Direction;
            lighting = lighting with
            {
                LightDirection = RenderSpace.Point(direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY),
                LightColor = light.Color * MathF.Max(light.Intensity, 0f),
            };
        }

        scene.Lighting = lighting;
        scene.Background = lighting.FogColor;
        CollectViews(registry, scene);
        scene.Items.Eye = scene.Camera.Position;

        foreach (var renderer in registry.Meshes)
        {
            var world = renderer.Transform.LocalToWorld;
            MeshKey key;
            if (renderer.Mesh is { } custom)
            {
                key = MeshKey.Of(custom);
            }
            else
            {
                var (shape, scale) = PrimitiveMeshes.Resolve(renderer.Primitive, renderer.Size, renderer.Detail);
                key = MeshKey.Of(shape);
                world = Matrix4x4.CreateScale(scale) * world;
            }

            var m = renderer.Material ?? Material.Default;
            scene.Items.Add(new DrawItem(key, RenderSpace.World(world), new SurfaceLook(m.Color, m.Specular, m.Shininess, m.Emission)));
        }

        foreach (var shadow in registry.Shadows)
        {
            if (scene.Casters.Count >= LitShader.MaxCasters)
            {
                break;
            }

            var feet = RenderSpace.Point(shadow.Transform.Position);
            scene.Casters.Add(new Vector4(feet, MathF.Max(shadow.Radius, 0.01f)));
        }

        foreach (var burst in registry.Particles)
        {
            foreach (ref readonly var p in burst.Particles)
            {
                scene.Particles.Add(new ParticleSprite(RenderSpace.Point(p.Position), burst.SizeAt(p), burst.ColorAt(p)));
            }
        }
    }

    /// <summary>
    /// One view per active camera in drawing order, less those a later camera of the same target wipes
    /// whole with its colour clear (on a software renderer a hidden full view would cost a whole frame).
    /// A scene with no camera at all gets the fallback view on the screen; one whose cameras all draw into
    /// pictures leaves the screen to its background colour and the widgets.
    /// </summary>
    private static void CollectViews(RenderRegistry registry, FrameScene scene)
    {
        var background = new Vector4(scene.Background, 1f);
        registry.CamerasInDrawOrder(scene.Cameras);
        foreach (var camera in scene.Cameras)
        {
            var viewport = camera.VisibleViewport;
            if (viewport.Width <= 0f || viewport.Height <= 0f)
            {
                continue;
            }

            var clear = camera.BackgroundColor is { } c ? Vector4.Clamp(c, Vector4.Zero, Vector4.One) : background;
            scene.Views.Add(new FrameView(ViewOf(camera), viewport, camera.Clear, clear, camera.Target));
        }

        for (var i = scene.Views.Count - 2; i >= 0; i--)
        {
            var view = scene.Views[i];
            for (var j = i + 1; j < scene.Views.Count; j++)
            {
                var later = scene.Views[j];
                if (later.Target == view.Target && later.Clear == CameraClear.Color && later.Covers(view.Viewport))
                {
                    scene.Views.RemoveAt(i);
                    break;
                }
            }
        }

        // the main view: the topmost screen view that fills the screen, else the topmost screen view
        var main = -1;
        for (var i = 0; i < scene.Views.Count; i++)
        {
            var view = scene.Views[i];
            if (view.Target is null && (main < 0 || view.IsFullFrame || !scene.Views[main].IsFullFrame))
            {
                main = i;
            }
        }

        scene.HasCamera = main >= 0;
        if (scene.Views.Count == 0)
        {
            // a scene without any camera is still drawn, from a view over the ring
            scene.Views.Add(new FrameView(ViewCamera.Fallback, Camera.FullViewport, CameraClear.Color, background, null));
        }

        scene.Camera = main >= 0 ? scene.Views[main].Camera : scene.Views[^1].Camera;
    }

    private static ViewCamera ViewOf(Camera camera)
    {
        var t = camera.Transform;
        var eye = t.Position;
        return new ViewCamera(
            RenderSpace.Point(eye),
            RenderSpace.Point(eye + t.Forward),
            RenderSpace.Point(t.Up),
            Math.Clamp(camera.FieldOfView, 1f, 170f),
            MathF.Max(camera.Near, 0.001f),
            MathF.Max(camera.Far, camera.Near + 0.01f));
    }
}
