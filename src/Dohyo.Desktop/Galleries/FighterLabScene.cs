using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Layouts;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// The game's own fighters on the ring core of the fight scene, seen through the match camera that follows the
/// local fighter: two fighters spawned from the game's templates through the room service offline, as a
/// single-player match spawns them, going through a fixed bout (a walk, punches, kicks, the shield, a grab with a
/// punch in the hold, dizziness and the finishing slam) so each moment can be judged from a screenshot at a
/// known time. For example: `dohyo --scene FighterLab --screenshot punch.png --after 2.5`.
/// </summary>
internal static class FighterLabScene
{
    public const string Name = "FighterLab";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(GameContext context)
    {
        HallModel.Lighting(context);

        // the hall and the ring's clay sit so the clay is where the ring's collider has its top
        foreach (var model in new[] { HallModel.Build(context), RingModel.Build(context) })
        {
            model.Transform.Position -= new Vector3(0f, RingModel.RingTop, 0f);
        }

        var match = FightRingLayout.Build(context);
        foreach (var root in context.Objects.Roots)
        {
            if (root.GetComponent<BoxCollider>() is not null && root.GetComponent<MeshRenderer>() is { } plain)
            {
                plain.Enabled = false;
            }
        }

        var captionObject = new SceneObject(context, "LabCaption", context.Objects.FindFirst<Canvas>()!.SceneObject);
        var rect = captionObject.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -24);
        rect.SizeDelta = new Vector2(1400, 70);
        var caption = captionObject.AddComponent<Label>();
        caption.FontSize = 46;
        caption.Bold = true;
        caption.Color = new UiColor(0.96f, 0.91f, 0.8f);

        var director = match.SceneObject.AddComponent<FighterLabDirector>();
        director.Caption = caption;
    }
}
