/*
 * Builds a fixed showcase in one pass: a 3D backdrop of a posed wrestler on the ring, then a
 * canvas holding one panel, under which the widgets hang. Definition hands Build to the scene
 * system as a delegate, so objects appear only when that delegate runs. Build places simple
 * widgets through Add, and goes through Toggle and Button for controls paired with a caption.
 * Focus is requested at the end, once the e-mail field exists.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// Every widget kind on one screen, in the states a player meets (focused field with a caret, masked
/// password, toggles on and off, an open drop-down, a disabled button): <c>dohyo --scene Widgets</c>.
/// </summary>
internal static class WidgetGalleryScene
{
    public const string Name = "Widgets";

    /// <summary>
    /// Static initialisers run in textual order, so this is created before the two colours below;
    /// Build must not run during this construction, or it would read them as default values.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>
    /// Dark text for the input fields and drop-down; the pale colour below serves text on the dark
    /// panel, the slider handle and the drop-down's list.
    /// </summary>
    private static readonly UiColor _ink = new(0.16f, 0.12f, 0.1f);
    private static readonly UiColor _paper = new(0.97f, 0.94f, 0.88f);

    public static void Build(GameContext context)
    {
        var view = new SceneObject(context, "Camera");
        view.Transform.LocalPosition = new Vector3(0, 3.2f, -7f);
        // Reads the position set just above, so that has to come first: the view direction is (0,
        // 1, 0) - (0, 3.2, -7) = (0, -2.2, 7), slightly downwards along positive Z.
        view.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 1f, 0) - view.Transform.LocalPosition);
        view.AddComponent<Camera>().FieldOfView = 40f;
        new SceneObject(context, "Light").AddComponent<DirectionalLight>().Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.3f, -1f, 0.5f));
        RingModel.Build(context);
        var model = WrestlerModel.Build(context, CharacterRoster.Kenta, "Model");
        // Lifts the model's origin from ground level to the ring's top surface.
        model.Transform.LocalPosition = new Vector3(0, RingModel.RingTop, 0);
        model.Transform.LocalRotation = MathUtil.Euler(0, 180f, 0);
        PoseApplier.Apply(model, FighterPoses.Stance);

        var canvasObject = new SceneObject(context, "Gallery");
        // Positions and sizes below are chosen for this 1920 by 1080 layout.
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var panel = Add<Picture>(canvasObject, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(1500, 860));
        panel.SpriteId = "panel";
        panel.Color = new UiColor(0.13f, 0.1f, 0.09f, 0.92f);

        var title = Add<Label>(panel.SceneObject, "Heading", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(1200, 80));
        title.Text = "Sign in";
        title.FontSize = 64;
        title.Bold = true;
        title.Color = _paper;

        var email = Add<TextInput>(panel.SceneObject, "Email", new Vector2(0f, 0f), new Vector2(80, 150), new Vector2(640, 80));
        email.Placeholder = "e-mail address";
        email.FontSize = 34;
        email.TextColor = _ink;

        var password = Add<TextInput>(panel.SceneObject, "Password", new Vector2(0f, 0f), new Vector2(80, 260), new Vector2(640, 80));
        password.ContentType = TextContentType.Password;
        password.FontSize = 34;
        password.TextColor = _ink;
        password.SetTextWithoutNotify("hakkeyoi");

        Toggle(panel.SceneObject, "Remember", "Remember me", new Vector2(80, 370), true);
        Toggle(panel.SceneObject, "Guest", "Play as a guest", new Vector2(80, 450), false);

        var volumeLabel = Add<Label>(panel.SceneObject, "VolumeLabel", new Vector2(0f, 0f), new Vector2(80, 540), new Vector2(640, 50));
        volumeLabel.Text = "Music volume";
        volumeLabel.FontSize = 32;
        volumeLabel.Alignment = TextAlignment.Left;
        volumeLabel.Color = _paper;
        var volume = Add<Slider>(panel.SceneObject, "Volume", new Vector2(0f, 0f), new Vector2(80, 610), new Vector2(640, 26));
        volume.TrackColor = new UiColor(0.3f, 0.25f, 0.22f);
        volume.FillColor = new UiColor(0.84f, 0.6f, 0.24f);
        volume.HandleColor = _paper;
        volume.SetValueWithoutNotify(0.65f);

        var quality = Add<Dropdown>(panel.SceneObject, "Quality", new Vector2(1f, 0f), new Vector2(-80, 150), new Vector2(560, 80));
        // The options go in before the value is set, because the value is a zero-based index into
        // them: 2 selects "High", the last of three.
        quality.Options.AddRange(["Low", "Medium", "High"]);
        quality.FontSize = 34;
        quality.TextColor = _ink;
        quality.ListColor = _paper;
        quality.SetValueWithoutNotify(2);

        var message = Add<Label>(panel.SceneObject, "Message", new Vector2(1f, 0f), new Vector2(-80, 420), new Vector2(560, 150));
        message.Text = "The password must have at least six characters, and the e-mail address must be a real one.";
        message.FontSize = 30;
        message.Alignment = TextAlignment.TopLeft;
        message.Color = new UiColor(0.95f, 0.75f, 0.55f);

        for (var i = 0; i < 5; i++)
        {
            // Counts back from the right edge so the last portrait lines up with the column above:
            // i = 4 gives x = -80 and i = 0 gives -528. A step of 112 for 96-wide pictures leaves
            // gaps of 16.
            var face = Add<Picture>(panel.SceneObject, $"Portrait{i}", new Vector2(1f, 0f), new Vector2(-80 - ((4 - i) * 112), 590), new Vector2(96, 96));
            face.SpriteId = $"portrait:{i}";
        }

        var coin = Add<Picture>(panel.SceneObject, "Coin", new Vector2(0f, 1f), new Vector2(80, -50), new Vector2(64, 64));
        coin.SpriteId = "icon:coin";
        // Starts at 160, which is the coin's offset of 80 plus its width of 64 and a gap of 16.
        var coins = Add<Label>(panel.SceneObject, "Coins", new Vector2(0f, 1f), new Vector2(160, -58), new Vector2(300, 50));
        coins.Text = "1,250";
        coins.FontSize = 40;
        coins.Bold = true;
        coins.Alignment = TextAlignment.Left;
        coins.Color = new UiColor(0.96f, 0.8f, 0.4f);

        Button(panel.SceneObject, "SignIn", "SIGN IN", new Vector2(-80, -40), true);
        // Same size and anchor as the button before it but 340 further left, which leaves 40
        // between two 300-wide buttons.
        Button(panel.SceneObject, "Buy", "BUY 500", new Vector2(-420, -40), false);

        context.System<UiSystem>().Focus(email);
    }

    /// <summary>
    /// Creates a child object in the parent's own context and places its UiRect before attaching
    /// the widget, so the rectangle is set by the time T is added. The widget is returned for the
    /// caller to style.
    /// </summary>
    private static T Add<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(parent.Context, name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o.AddComponent<T>();
    }

    private static void Toggle(SceneObject parent, string name, string text, Vector2 position, bool on)
    {
        var toggle = Add<Toggle>(parent, name, Vector2.Zero, position, new Vector2(56, 56));
        toggle.SetIsOnWithoutNotify(on);
        // The caption is a sibling of the toggle, not a child, so its position is worked out from
        // the same offset: 56 for the box plus a gap of 20 gives 76.
        var label = Add<Label>(parent, $"{name}Label", Vector2.Zero, position + new Vector2(76, 0), new Vector2(560, 56));
        label.Text = text;
        label.FontSize = 32;
        label.Alignment = TextAlignment.Left;
        label.Color = _paper;
    }

    /// <summary>
    /// Anchored at the panel's far corner (1, 1), so callers pass negative offsets to move inwards.
    /// </summary>
    private static void Button(SceneObject parent, string name, string text, Vector2 position, bool interactable)
    {
        var button = Add<Button>(parent, name, Vector2.One, position, new Vector2(300, 88));
        button.Interactable = interactable;
        // The caption is a child of the button, centred and of equal size, so it follows the
        // button when that moves; change both sizes together.
        var label = Add<Label>(button.SceneObject, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 88));
        label.Text = text;
        label.FontSize = 36;
        label.Bold = true;
        label.Color = _paper;
    }
}
