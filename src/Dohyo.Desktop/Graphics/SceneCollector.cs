using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Graphics;

/// <summary>Turns the engine's live rendering components into this frame's <see cref="FrameScene"/>.</summary>
internal static class SceneCollector
{
    public static void Collect(RenderRegistry registry, FrameScene scene)
    {
        if (registry.ActiveCamera is { } camera)
        {
            var t = camera.Transform;
            var eye = t.Position;
            scene.Camera = new ViewCamera(
                RenderSpace.Point(eye),
                RenderSpace.Point(eye + t.Forward),
                RenderSpace.Point(t.Up),
                Math.Clamp(camera.FieldOfView, 1f, 170f),
                MathF.Max(camera.Near, 0.001f),
                MathF.Max(camera.Far, camera.Near + 0.01f));
            scene.HasCamera = true;
        }
        else
        {
            scene.Camera = ViewCamera.Fallback;
        }

        scene.Items.Eye = scene.Camera.Position;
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
}
