/*
 * Makes the scenery and light round the ring from primitives. Lighting adds two parentless
 * objects, a directional light and the render settings, while Build returns one group holding
 * walls, stands, banners and lanterns. The two share no state, so neither has to run first.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using static Dohyo.Game.Content.Models.ModelParts;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>The hall round the stands: dark walls hung with banners, and a row of paper lanterns.</summary>
public static class HallModel
{
    /// <summary>The hall's light and atmosphere: a warm light from above the roof, fog into the stands.</summary>
    public static void Lighting(GameContext context)
    {
        var sun = new SceneObject(context, "HallLight");
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.45f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Vector3(1f, 0.93f, 0.82f);
        light.Intensity = 0.92f;

        var settings = new SceneObject(context, "RenderSettings").AddComponent<RenderSettings>();
        settings.SkyColor = new Vector3(0.36f, 0.37f, 0.45f);
        settings.GroundColor = new Vector3(0.22f, 0.15f, 0.11f);
        settings.FogColor = new Vector3(0.055f, 0.045f, 0.06f);
        settings.FogStart = 12f;
        settings.FogEnd = 34f;
        settings.Vignette = 0.45f;
    }

    public static SceneObject Build(GameContext context)
    {
        var hall = Group(context, "Hall", null, Vector3.Zero);
        for (var side = 0; side < 4; side++)
        {
            // One side is laid out towards +Z, then turned by 0, 90, 180 or 270 degrees. The parts
            // hang from the unturned hall, so position and own yaw both need the turn.
            var yaw = side * 90f;
            var turn = MathUtil.Euler(0, yaw, 0);
            Part(hall, $"Wall{side}", PrimitiveKind.Box, new Vector3(26f, 7f, 0.4f), Vector3.Transform(new Vector3(0, 3.5f, 10.5f), turn), P.Wall, new Vector3(0, yaw, 0));
            Part(hall, $"Stand{side}", PrimitiveKind.Box, new Vector3(20f, 1.4f, 2.4f), Vector3.Transform(new Vector3(0, 0.7f, 8.6f), turn), P.Tier, new Vector3(0, yaw, 0));
            for (var i = 0; i < 7; i++)
            {
                var along = (i - 3) * 2.9f;
                // The wall's inner face is at 10.5 - 0.2 = 10.3 and the banner's back at 10.28, so
                // it hangs just clear. Adding side shifts the colours by one per wall.
                Part(hall, $"Banner{side}{i}", PrimitiveKind.Box, new Vector3(0.6f, 2.2f, 0.06f), Vector3.Transform(new Vector3(along, 2.75f, 10.25f), turn), P.Banners[(i + side) % P.Banners.Length], new Vector3(0, yaw, 0));
                // Needs no yaw: equal X and Z sizes make it round about the vertical.
                Part(hall, $"Lantern{side}{i}", PrimitiveKind.Sphere, new Vector3(0.42f, 0.52f, 0.42f), Vector3.Transform(new Vector3(along + 1.45f, 4.25f, 9.9f), turn), P.Lantern);
            }
        }

        return hall;
    }
}
