using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The fight's controls on a canvas: the joystick at the bottom left, the action buttons at the
/// bottom right, each click bound to its handler of the match controller (the shield's press and
/// release through its adapter), the grab-punch button hidden until a grab, and the full-screen
/// input blocker, hidden. The joystick and the buttons rise together above a banner ad that would
/// lie over one of them.
/// </summary>
public static class ActionBarLayout
{
    public static readonly UiColor PunchColor = new(0.72f, 0.18f, 0.16f);
    public static readonly UiColor KickColor = new(0.82f, 0.52f, 0.16f);
    public static readonly UiColor ShieldColor = new(0.2f, 0.42f, 0.62f);
    public static readonly UiColor GrabColor = new(0.3f, 0.5f, 0.3f);
    public static readonly UiColor GrabPunchColor = new(0.66f, 0.22f, 0.4f);
    public static readonly UiColor ThrowColor = new(0.5f, 0.3f, 0.55f);

    /// <summary>Builds the controls under <paramref name="hud"/> and hands them to the match controller.</summary>
    public static Joystick Build(SceneObject hud, PlayerUIHandler handler)
    {
        var canvas = new SceneObject(hud.Context, "Controls", hud);
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<BannerClearance>();
        var stick = Widget<Joystick>(canvas, "Joystick", new Vector2(0f, 1f), new Vector2(110, -100), new Vector2(300, 300));
        stick.Color = new UiColor(0.96f, 0.93f, 0.87f);
        stick.DeadZone = 0.1f;

        var punch = ActionButton(canvas, "punchButton", "PUNCH", new Vector2(-300, -250), 170, PunchColor);
        punch.Click.AddListener(handler.OnClickPunchButton);
        var kick = ActionButton(canvas, "kickButton", "KICK", new Vector2(-110, -300), 150, KickColor);
        kick.Click.AddListener(handler.OnClickKickButton);
        var grab = ActionButton(canvas, "grabButton", "GRAB", new Vector2(-320, -70), 130, GrabColor);
        grab.Click.AddListener(handler.OnClickGrabButton);

        // the shield holds while pressed, so its press and release are bound, not its click
        var shield = ActionButton(canvas, "shieldButton", "SHIELD", new Vector2(-110, -110), 150, ShieldColor);
        var adapter = shield.AddComponent<ShieldActionClick>();
        adapter.playerUIhander = handler;
        shield.Press.AddListener(adapter.OnShieldClick);
        shield.Release.AddListener(adapter.OnShieldUnselected);

        // the punch while holding takes the punch button's place in the grab layout
        var grabPunch = ActionButton(canvas, "grabpunchButton", "PUNCH", new Vector2(-300, -250), 170, GrabPunchColor);
        grabPunch.Click.AddListener(handler.OnClickGrabPunchButton);
        grabPunch.SceneObject.SetActive(false);

        // the finishing throw comes by itself from the rules; its button stays hidden
        var slam = ActionButton(canvas, "grabAndThrowButton", "THROW", new Vector2(-500, -90), 120, ThrowColor);
        slam.Click.AddListener(handler.OnClickGrabAndThrowButton);
        slam.SceneObject.SetActive(false);

        var blockerObject = new SceneObject(hud.Context, "doNotPressButton", hud);
        blockerObject.AddComponent<UiRect>().Fill();
        blockerObject.AddComponent<Blocker>();
        blockerObject.SetActive(false);

        handler.punchButton = punch.SceneObject;
        handler.kickButton = kick.SceneObject;
        handler.grabButton = grab.SceneObject;
        handler.shieldButton = shield.SceneObject;
        handler.grabpunchButton = grabPunch.SceneObject;
        handler.grabAndThrowButton = slam.SceneObject;
        handler.doNotPressButton = blockerObject;
        return stick;
    }

    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(parent.Context, name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o.AddComponent<T>();
    }

    private static Button ActionButton(SceneObject canvas, string name, string text, Vector2 position, float diameter, UiColor color)
    {
        var button = Widget<Button>(canvas, name, new Vector2(1f, 1f), position, new Vector2(diameter, diameter));
        var face = button.AddComponent<Picture>();
        face.SpriteId = "circle";
        face.Color = color;
        var label = Widget<Label>(button.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter, diameter * 0.4f));
        label.Text = text;
        label.FontSize = diameter * 0.19f;
        label.Bold = true;
        label.Color = new UiColor(1f, 0.97f, 0.92f);
        return button;
    }
}
