using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Lobby;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The pre-fight scene (build index 2): the empty dohyo in its hall behind a card that tells the
/// player the bout is about to begin, and the acknowledgement that takes both peers of the room
/// into the fight scene together.
/// </summary>
public static class SceneBeforeFight
{
    /// <summary>The view id of the acknowledgement's object; not the fight scene's match object, so a late answer never reaches that.</summary>
    public const int AcknowledgementViewId = 2;

    public static void Build(GameContext context)
    {
        var view = new SceneObject(context, "Camera");
        view.Transform.Position = new Vector3(0f, 4.4f, -9.6f);
        view.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        view.AddComponent<Camera>().FieldOfView = 44f;
        var sun = new SceneObject(context, "HallLight");
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.45f));
        sun.AddComponent<DirectionalLight>().Intensity = 0.85f;
        HallModel.Build(context);
        RingModel.Build(context);
        RingModel.Roof(context);

        var canvas = UiKit.Canvas(context, "Canvas", 1200f).SceneObject;
        var card = UiKit.Card(canvas, "Card", UiKit.Centre, new Vector2(0, 120), new Vector2(860, 300));
        UiKit.Heading(card, 860, "GET READY", "Your opponent is entering the hall");

        var acknowledgement = new SceneObject(context, "Acknowledgement");
        var pv = acknowledgement.AddComponent<NetworkView>();
        pv.ViewId = AcknowledgementViewId;
        acknowledgement.AddComponent<CheckAcknowledgement>().pv = pv;
        acknowledgement.AddComponent<PreFightWatch>();
    }
}
