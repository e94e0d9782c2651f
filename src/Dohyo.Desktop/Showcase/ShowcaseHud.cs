/*
 * Builds the fight HUD once and hands back the two pictures whose fill shows health. Build creates
 * a canvas and hangs every widget under it, using Widget for plain placed elements, HealthBar for
 * each fighter's bar, portrait and name, and ActionButton for the round buttons at the bottom
 * right. Input flows out through listeners to the director's handlers, and health flows in when
 * the director changes FillAmount on the returned pictures. The class keeps no state of its own
 * beyond constants, so the caller must hold on to the result.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Desktop.Showcase;

/// <summary>
/// The showcase's fight HUD on a 1920×1080 canvas: the title, the two health bars with the wrestlers' names,
/// the round clock, the joystick and the action buttons, bound to the director's handlers as the fight
/// layout binds its action bar, so the keys find them.
/// </summary>
internal static class ShowcaseHud
{
    /// <summary>
    /// Positions, sizes and font sizes below are in units of this canvas. Anchors run from (0, 0)
    /// at the top left to (1, 1) at the bottom right, so a widget anchored to the bottom or right
    /// edge needs negative offsets to stay on screen.
    /// </summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Where the title sits on the canvas: anchored to the top centre.</summary>
    public static readonly Vector2 TitlePosition = new(0, 26);

    public static readonly Vector2 TitleSize = new(720, 120);

    public const string Title = "DOHYO";

    public static readonly UiColor TitleColor = new(1f, 0.95f, 0.86f);

    public static readonly UiColor Gold = new(0.84f, 0.67f, 0.36f);

    /// <summary>Half the room the title keeps free between the two health bars, in canvas units.</summary>
    public const float TitleGap = 210f;

    /// <summary>
    /// The director must exist already, because its handlers are bound here. The result keeps the
    /// order west, east, which the director's Health list relies on: it takes the bar to lower by
    /// fighter index, 0 for west and 1 for east.
    /// </summary>
    public static (Picture West, Picture East) Build(GameContext context, ShowcaseDirector director)
    {
        var canvasObject = new SceneObject(context, "HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        // Halfway between following the width and following the height, so a window that is not
        // 16:9 scales the HUD by a compromise of both.
        canvas.MatchWidthOrHeight = 0.5f;

        var title = Widget<Label>(canvasObject, "Title", new Vector2(0.5f, 0f), TitlePosition, TitleSize);
        title.Text = Title;
        title.FontSize = 96;
        title.Bold = true;
        title.Color = TitleColor;

        var round = Widget<Label>(canvasObject, "RoundClock", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(420, 48));
        round.Text = "ROUND 1   ·   1:30";
        round.FontSize = 34;
        round.Color = Gold;

        var west = HealthBar(canvasObject, "West", new Vector2(0f, 0f), new Vector2(56, 60), ShowcaseScene.West.Name.ToUpperInvariant(), 0, new UiColor(0.78f, 0.16f, 0.16f), fromEnd: false);
        var east = HealthBar(canvasObject, "East", new Vector2(1f, 0f), new Vector2(-56, 60), ShowcaseScene.East.Name.ToUpperInvariant(), 1, new UiColor(0.2f, 0.36f, 0.78f), fromEnd: true);

        var stick = Widget<Joystick>(canvasObject, "Joystick", new Vector2(0f, 1f), new Vector2(110, -100), new Vector2(300, 300));
        stick.Color = new UiColor(0.96f, 0.93f, 0.87f);
        stick.DeadZone = 0.1f;

        ActionButton(canvasObject, "punchButton", "PUNCH", new Vector2(-300, -250), 170, new UiColor(0.72f, 0.18f, 0.16f), true).Click.AddListener(director.OnClickPunchButton);
        ActionButton(canvasObject, "kickButton", "KICK", new Vector2(-110, -300), 150, new UiColor(0.82f, 0.52f, 0.16f), true).Click.AddListener(director.OnClickKickButton);
        // The shield listens to press and release rather than click, since the director's Shielded
        // flag has to stay true for as long as the button is held.
        var shield = ActionButton(canvasObject, "shieldButton", "SHIELD", new Vector2(-110, -110), 150, new UiColor(0.2f, 0.42f, 0.62f), true);
        shield.Press.AddListener(director.OnClickShieldButton);
        shield.Release.AddListener(director.OnClickShildRelese);
        ActionButton(canvasObject, "grabButton", "GRAB", new Vector2(-320, -70), 130, new UiColor(0.3f, 0.5f, 0.3f), true).Click.AddListener(director.OnClickGrabButton);

        // the finishing throw waits for a dizzy opponent: shown, but not usable yet
        ActionButton(canvasObject, "grabAndThrowButton", "THROW", new Vector2(-480, -90), 120, new UiColor(0.5f, 0.3f, 0.55f), false).Click.AddListener(director.OnClickGrabAndThrowButton);

        var pause = Widget<Button>(canvasObject, "PauseButton", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(240, 72));
        var pauseText = Widget<Label>(pause.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 72));
        pauseText.Text = "PAUSE";
        pauseText.FontSize = 32;
        pauseText.Bold = true;
        pauseText.Color = new UiColor(0.96f, 0.91f, 0.8f);
        return (west, east);
    }

    /// <summary>
    /// Makes a child object with a UiRect and a T on it, and returns the T. The object shares its
    /// parent's context, and callers reach it again through the component's SceneObject, as the
    /// pause button does to parent its label.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(parent.Context, name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Builds frame, back and fill as nested pictures, plus a portrait and a name beside them on
    /// the canvas. Returns only the fill, the one part that changes during the bout. With fromEnd
    /// set, the whole arrangement is mirrored for the right half of the screen.
    /// </summary>
    private static Picture HealthBar(SceneObject canvas, string name, Vector2 anchor, Vector2 position, string fighter, int portrait, UiColor color, bool fromEnd)
    {
        // the bar stretches from its screen edge to a gap round the title, so narrow windows keep them apart
        var frameObject = new SceneObject(canvas.Context, $"{name}HealthFrame", canvas);
        var frameRect = frameObject.AddComponent<UiRect>();
        // The anchors span half the canvas, and the pivot sits on the outer top corner, so the
        // position is measured from the screen edge inward.
        frameRect.AnchorMin = fromEnd ? new Vector2(0.5f, 0f) : Vector2.Zero;
        frameRect.AnchorMax = fromEnd ? new Vector2(1f, 0f) : new Vector2(0.5f, 0f);
        frameRect.Pivot = fromEnd ? new Vector2(1f, 0f) : Vector2.Zero;
        frameRect.AnchoredPosition = position;
        // With stretched anchors the width is an amount added to the anchored span, hence the
        // minus sign. At 1920 wide, half is 960 and 56 + 210 = 266 comes off, leaving 694: the
        // west bar runs from 56 to 750, which is 210 short of the centre.
        frameRect.SizeDelta = new Vector2(-(MathF.Abs(position.X) + TitleGap), 58);
        var frame = frameObject.AddComponent<Picture>();
        frame.SpriteId = "bar";
        frame.Color = new UiColor(0.08f, 0.06f, 0.06f, 0.85f);

        var backObject = new SceneObject(canvas.Context, $"{name}HealthBack", frameObject);
        backObject.AddComponent<UiRect>().Fill(6, 6, 6, 6);
        var back = backObject.AddComponent<Picture>();
        back.SpriteId = "bar";
        back.Color = new UiColor(0.24f, 0.2f, 0.18f, 0.9f);

        var fillObject = new SceneObject(canvas.Context, $"{name}Health", frameObject);
        // The same inset as the back, so the dark back shows through exactly where the fill has
        // been emptied.
        fillObject.AddComponent<UiRect>().Fill(6, 6, 6, 6);
        var fill = fillObject.AddComponent<Picture>();
        fill.SpriteId = "bar";
        fill.Color = color;
        fill.FillMethod = FillMethod.Horizontal;
        // The east bar fills from its right end, so both bars shrink towards their own screen edge
        // as health falls.
        fill.FillFromEnd = fromEnd;
        // A starting value only: the director sets both bars to 1 when it enters the first
        // exchange of the script.
        fill.FillAmount = 0.8f;

        var face = Widget<Picture>(canvas, $"{name}Portrait", anchor, position + new Vector2(0, 70), new Vector2(96, 96));
        face.SpriteId = $"portrait:{portrait}";

        var side = fromEnd ? -1f : 1f;
        // The sideways offset is the portrait's 96 units plus 16, turned negative for east so that
        // the name lies towards the centre.
        var label = Widget<Label>(canvas, $"{name}Name", anchor, position + new Vector2(side * 112, 96), new Vector2(520, 44));
        label.Text = fighter;
        label.FontSize = 34;
        label.Bold = true;
        label.Color = new UiColor(0.97f, 0.93f, 0.85f);
        label.Alignment = fromEnd ? TextAlignment.Right : TextAlignment.Left;
        return fill;
    }

    /// <summary>
    /// Positions are offsets from the bottom right corner. The caption scales with the diameter: a
    /// 170 button gets a font of about 32 and a label 68 high. The button is returned so that the
    /// caller can bind click, or press and release.
    /// </summary>
    private static Button ActionButton(SceneObject canvas, string name, string text, Vector2 position, float diameter, UiColor color, bool interactable)
    {
        var button = Widget<Button>(canvas, name, new Vector2(1f, 1f), position, new Vector2(diameter, diameter));
        button.Interactable = interactable;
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
