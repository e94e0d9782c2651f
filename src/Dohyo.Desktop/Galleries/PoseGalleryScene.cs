/*
 * Builds two gallery scenes from one routine, which differ in yaw, camera, pose list and whether a
 * referee stands in the line. Build runs once per scene load: it sets up camera, light and fog,
 * then the hall and ring, then the figures, and hands the figures, their star rings and the
 * caption to a PoseGalleryDirector. From then on the director alone changes poses, stars and
 * caption, driven by elapsed game time.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// The five wrestlers side by side on the ring, all taking the same pose; the pose changes every
/// <see cref="PoseGalleryDirector.SecondsPerPose"/> seconds, its name at the top. "Poses" shows them turned
/// three-quarters through every key pose of the game; "Roster" shows them face on, close, with the referee,
/// for judging builds and faces. For example: `dohyo --scene Poses --screenshot out.png --after 15`.
/// </summary>
internal static class PoseGalleryScene
{
    public const string Name = "Poses";

    public const string RosterName = "Roster";

    public static SceneDefinition Definition { get; } = new(Name, context => Build(context, 62f, new Vector3(0f, 2.3f, 7.4f), new Vector3(0, 1.45f, 0), FighterPoses.All, false));

    /// <summary>
    /// Five poses at two seconds each repeat every 10 s, so a screenshot at 7 s gets index (int)(7
    /// / 2) = 3, DizzyLeft.
    /// </summary>
    public static SceneDefinition RosterDefinition { get; } = new(RosterName, context => Build(context, 0f, new Vector3(0f, 1.95f, 6.6f), new Vector3(0, 1.45f, 0), [FighterPoses.Stance, FighterPoses.Victory, FighterPoses.Entry, FighterPoses.DizzyLeft, FighterPoses.Bow], true));

    /// <summary>Where the figures stand, left to right as the camera sees them: the wrestlers by character index, then the referee.</summary>
    public static Vector3 Spot(int index, int count) => new(((count - 1) * 0.5f - index) * (count > 5 ? 1.32f : 1.5f), RingModel.RingTop, 0.2f);

    private static void Build(GameContext context, float yaw, Vector3 eye, Vector3 target, IReadOnlyList<FigurePose> poses, bool referee)
    {
        var view = new SceneObject(context, "GalleryCamera");
        view.Transform.LocalPosition = eye;
        view.Transform.LocalRotation = MathUtil.LookRotation(target - eye);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 46f;

        var sun = new SceneObject(context, "HallLight");
        // The light points down and towards negative z, the way the camera looks, so it falls on
        // the side of the figures that the camera sees.
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, -0.45f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Vector3(1f, 0.93f, 0.82f);
        light.Intensity = 0.95f;

        var settings = new SceneObject(context, "RenderSettings").AddComponent<RenderSettings>();
        settings.SkyColor = new Vector3(0.4f, 0.41f, 0.48f);
        settings.GroundColor = new Vector3(0.22f, 0.15f, 0.11f);
        settings.FogColor = new Vector3(0.055f, 0.045f, 0.06f);
        // The figures stand about 7 to 8 units from the camera, so fog that starts at 14 leaves
        // them clear and fades only what lies well behind.
        settings.FogStart = 14f;
        settings.FogEnd = 36f;
        settings.Vignette = 0.35f;

        HallModel.Build(context);
        RingModel.Build(context);

        var figures = new List<SceneObject>();
        var stars = new List<SceneObject>();
        foreach (var character in CharacterRoster.All)
        {
            var figure = WrestlerModel.Build(context, character);
            // The slot follows the character's index, not the loop order. Five slots run from x =
            // 3 to -3; with the referee six run from 3.3 to -3.3, set closer together.
            figure.Transform.LocalPosition = Spot(character.Index, referee ? 6 : 5);
            figure.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
            figures.Add(figure);
            var ring = DizzyStars.Build(context, figure.Transform.Find(Rig.Head)!.SceneObject);
            // Hidden until the director shows a pose whose name starts with "Dizzy".
            ring.SetActive(false);
            stars.Add(ring);
        }

        if (referee)
        {
            // The referee takes the last slot and is posed once here; he is not in the figures
            // list, so the director leaves him standing.
            var man = RefereeModel.Create(context);
            man.Transform.LocalPosition = Spot(5, 6);
            PoseApplier.Apply(man, RefereePoses.Stand);
        }

        var canvasObject = new SceneObject(context, "Caption");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = 0.5f;
        var captionObject = new SceneObject(context, "PoseName", canvasObject);
        var rect = captionObject.AddComponent<UiRect>();
        // Anchor and pivot y of 0 mean the top edge, so the positive offset moves the caption 30
        // units down.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, 30);
        rect.SizeDelta = new Vector2(1400, 70);
        var caption = captionObject.AddComponent<Label>();
        caption.FontSize = 54;
        caption.Bold = true;
        caption.Color = new UiColor(0.96f, 0.91f, 0.8f);

        var director = new SceneObject(context, "Director").AddComponent<PoseGalleryDirector>();
        director.Figures = figures;
        director.Stars = stars;
        director.Caption = caption;
        // All four properties must be set before the director starts: it skips a pose already
        // shown, so figures assigned later would wait for the next pose change.
        director.Poses = poses;
    }
}
