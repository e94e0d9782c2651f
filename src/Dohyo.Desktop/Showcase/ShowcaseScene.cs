using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Content.Sounds;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// What <c>dohyo</c> shows until the game's own scenes are in its build list: the ring in its hall, two
/// wrestlers trading blows in front of the referee, a crowd of 200 round the ring and the fight HUD. It is
/// built from the game's own models, so it looks as the fight will, and it is the heaviest scene the frame
/// benchmark draws.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public const int CrowdSize = 200;

    /// <summary>The two fighters of the bout: west (red bar) and east (blue bar).</summary>
    public static Character West => CharacterRoster.Hiro;

    public static Character East => CharacterRoster.Kenta;

    /// <summary>How far each fighter stands from the ring's centre.</summary>
    public const float Apart = 0.85f;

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

        HallModel.Build(context);
        RingModel.Build(context);
        var east = WrestlerModel.Build(context, East, "East");
        east.Transform.LocalPosition = new Vector3(Apart, RingModel.RingTop, 0);
        east.Transform.LocalRotation = MathUtil.Euler(0, -90f, 0);
        var west = WrestlerModel.Build(context, West, "West");
        west.Transform.LocalPosition = new Vector3(-Apart, RingModel.RingTop, 0);
        west.Transform.LocalRotation = MathUtil.Euler(0, 90f, 0);
        PoseApplier.Apply(east, FighterPoses.Stance);
        PoseApplier.Apply(west, FighterPoses.Stance);

        var referee = RefereeModel.Create(context);
        referee.Transform.LocalPosition = new Vector3(1.75f, RingModel.RingTop, 1.85f);
        referee.Transform.LocalRotation = MathUtil.Euler(0, 220f, 0);
        PoseApplier.Apply(referee, RefereePoses.Stand);
        var crowd = CrowdModel.Build(context, CrowdSize);

        var director = new SceneObject(context, "Director").AddComponent<ShowcaseDirector>();
        var (westHealth, eastHealth) = ShowcaseHud.Build(context, director);

        var hall = new SceneObject(context, "HallSound").AddComponent<AudioSource>();
        hall.Clip = CrowdSounds.Murmur;
        hall.Loop = true;
        hall.Volume = 0.35f;
        var drums = new SceneObject(context, "DrumSound").AddComponent<AudioSource>();
        drums.Clip = MatchMusic.Taiko;
        drums.Loop = true;
        drums.Volume = 0.22f;
        var clash = new SceneObject(context, "ClashSound").AddComponent<AudioSource>();
        clash.PlayOnAwake = false;
        clash.FollowsTimeScale = true;

        director.ClashSound = clash;
        director.Health = [westHealth, eastHealth];
        director.Fighters = [west, east];
        director.Stars = [.. new[] { west, east }.Select(f => DizzyStars.Build(context, f.Transform.Find(Rig.Head)!.SceneObject))];
        foreach (var stars in director.Stars)
        {
            stars.SetActive(false);
        }

        director.Referee = referee;
        director.Crowd = crowd;
        director.Camera = view.Transform;
    }
}
