using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using P = Dohyo.Desktop.Showcase.ShowcasePalette;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// What <c>dohyo</c> shows until the game's own scenes are in its build list: the ring under its roof, two
/// wrestlers and the referee, a crowd of 200 round the ring and the fight HUD. It is also the heaviest scene
/// the frame benchmark draws.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public const int CrowdSize = 200;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(GameContext context)
    {
        var view = new SceneObject(context, "MatchCamera");
        view.Transform.LocalPosition = new Vector3(0, 4.1f, -9.2f);
        view.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1.05f, 0) - view.Transform.LocalPosition);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Depth = 1;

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

        ShowcaseModels.Hall(context);
        ShowcaseModels.Ring(context);
        var east = ShowcaseModels.Wrestler(context, "East", new Vector3(1.05f, ShowcaseModels.RingTop, 0), -90f, P.BeltIndigo, P.Skin);
        var west = ShowcaseModels.Wrestler(context, "West", new Vector3(-1.05f, ShowcaseModels.RingTop, 0), 90f, P.BeltCrimson, P.SkinDark);
        ShowcaseModels.Referee(context, new Vector3(1.75f, ShowcaseModels.RingTop, 1.85f), 220f);
        var crowd = Crowd(context);

        var dust = new SceneObject(context, "ClashDust");
        dust.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
        var burst = dust.AddComponent<ParticleBurst>();
        burst.Count = 36;
        burst.Spread = 75f;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 3.2f;
        burst.Gravity = new Vector3(0, -4f, 0);
        burst.StartColor = new Vector4(1f, 0.9f, 0.6f, 0.9f);
        burst.EndColor = new Vector4(0.9f, 0.5f, 0.2f, 0f);

        var director = new SceneObject(context, "Director").AddComponent<ShowcaseDirector>();
        var (westHealth, eastHealth) = ShowcaseHud.Build(context, director);

        var hall = new SceneObject(context, "HallSound").AddComponent<AudioSource>();
        hall.Clip = ShowcaseSounds.Murmur();
        hall.Loop = true;
        hall.Volume = 0.35f;
        var clash = new SceneObject(context, "ClashSound").AddComponent<AudioSource>();
        clash.PlayOnAwake = false;
        clash.FollowsTimeScale = true;

        director.ClashSound = clash;
        director.Thump = ShowcaseSounds.Thump();
        director.Health = [westHealth, eastHealth];
        director.Fighters = [east, west];
        director.Crowd = crowd;
        director.Burst = burst;
        director.Camera = view.Transform;
    }

    /// <summary>Two rows on each side of the ring, the back row raised, every spectator turned to the ring.</summary>
    private static List<SceneObject> Crowd(GameContext context)
    {
        var stands = SceneBuilder.Group(context, "Crowd", null, Vector3.Zero);
        var random = new Random(1937);
        var people = new List<SceneObject>(CrowdSize);
        const int Rows = 2;
        const int Seats = CrowdSize / (4 * Rows);
        for (var side = 0; side < 4; side++)
        {
            var sideTurn = MathUtil.Euler(0, side * 90f, 0);
            for (var row = 0; row < Rows; row++)
            {
                var distance = 5.5f + (row * 0.95f);
                var height = row * 0.42f;
                var tier = Vector3.Transform(new Vector3(0, height * 0.5f, distance), sideTurn);
                if (row > 0)
                {
                    SceneBuilder.Part(stands, $"Tier{side}{row}", PrimitiveKind.Box, new Vector3(16.5f, height, 0.95f), tier, P.Tier, new Vector3(0, side * 90f, 0));
                }

                for (var seat = 0; seat < Seats; seat++)
                {
                    var along = (seat - ((Seats - 1) * 0.5f)) * 0.64f;
                    var jitter = new Vector3((float)(random.NextDouble() - 0.5) * 0.1f, 0, (float)(random.NextDouble() - 0.5) * 0.12f);
                    var local = new Vector3(along, height, distance) + jitter;
                    var position = Vector3.Transform(local, sideTurn);
                    var robe = P.Robes[random.Next(P.Robes.Length)];
                    var skin = random.Next(3) == 0 ? P.SkinDark : P.Skin;
                    var yaw = (side * 90f) + 180f + (float)((random.NextDouble() - 0.5) * 16);
                    people.Add(ShowcaseModels.Spectator(context, stands, $"Spectator{people.Count}", position, yaw, robe, skin));
                }
            }
        }

        return people;
    }
}
