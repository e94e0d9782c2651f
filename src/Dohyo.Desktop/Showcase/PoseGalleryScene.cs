using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// The five wrestlers side by side on the ring, the referee behind them, all taking the same pose; the pose
/// changes every <see cref="PoseGalleryDirector.SecondsPerPose"/> seconds through every key pose of the game, its
/// name at the top. For judging the builds and the poses: `dohyo --scene Poses --screenshot out.png --after 0.5`.
/// </summary>
internal static class PoseGalleryScene
{
    public const string Name = "Poses";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Where the wrestlers stand, left to right as the camera sees them, by character index.</summary>
    public static Vector3 Spot(int index) => new((2 - index) * 1.7f, RingModel.RingTop, 0.2f);

    public static void Build(GameContext context)
    {
        var view = new SceneObject(context, "GalleryCamera");
        view.Transform.LocalPosition = new Vector3(0f, 2.3f, 7.4f);
        view.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1.45f, 0) - view.Transform.LocalPosition);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 46f;

        var sun = new SceneObject(context, "HallLight");
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, -0.45f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Vector3(1f, 0.93f, 0.82f);
        light.Intensity = 0.95f;

        var settings = new SceneObject(context, "RenderSettings").AddComponent<RenderSettings>();
        settings.SkyColor = new Vector3(0.4f, 0.41f, 0.48f);
        settings.GroundColor = new Vector3(0.22f, 0.15f, 0.11f);
        settings.FogColor = new Vector3(0.055f, 0.045f, 0.06f);
        settings.FogStart = 14f;
        settings.FogEnd = 36f;
        settings.Vignette = 0.35f;

        HallModel.Build(context);
        RingModel.Build(context);

        var figures = new List<SceneObject>();
        foreach (var character in CharacterRoster.All)
        {
            var figure = WrestlerModel.Build(context, character);
            figure.Transform.LocalPosition = Spot(character.Index);
            figure.Transform.LocalRotation = MathUtil.Euler(0, 62f, 0);
            figures.Add(figure);
        }

        var canvasObject = new SceneObject(context, "Caption");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = 0.5f;
        var captionObject = new SceneObject(context, "PoseName", canvasObject);
        var rect = captionObject.AddComponent<UiRect>();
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
        director.Caption = caption;
        director.Poses = FighterPoses.All;
    }
}
