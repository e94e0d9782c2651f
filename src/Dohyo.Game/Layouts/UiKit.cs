using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The pieces the log-in and menu layouts are built from, one call each, in the house style. Positions are
/// canvas units from the anchor point of the parent's rect (the parent's top left for anchor 0,0).
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A canvas of the reference size that keeps at least <paramref name="minimumWidth"/> by the reference height in view.</summary>
    public static Canvas Canvas(GameContext context, string name, float minimumWidth, int sortOrder = 0)
    {
        var canvas = new SceneObject(context, name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(S.ReferenceWidth, S.ReferenceHeight);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        canvas.AddComponent<CanvasFit>().Minimum = new Vector2(minimumWidth, S.ReferenceHeight);
        return canvas;
    }

    /// <summary>An empty object filling its parent (a screen that holds other widgets).</summary>
    public static SceneObject Layer(SceneObject parent, string name)
    {
        var node = new SceneObject(parent.Context, name, parent);
        node.AddComponent<UiRect>().Fill();
        return node;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(parent.Context, name, parent);
        node.AddComponent<UiRect>().Place(anchor, position, size);
        return node;
    }

    public static T Place<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new() => Box(parent, name, anchor, position, size).AddComponent<T>();

    public static Label Text(SceneObject parent, string name, string text, float size, UiColor color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = Place<Label>(parent, name, anchor, position, box);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    public static Picture Picture(SceneObject parent, string name, string? sprite, UiColor color, Vector2 anchor, Vector2 position, Vector2 size, bool takesPointer = false)
    {
        var picture = Place<Picture>(parent, name, anchor, position, size);
        picture.SpriteId = sprite;
        picture.Color = color;
        picture.RaycastTarget = takesPointer;
        return picture;
    }

    /// <summary>A dark card with the gold rim; it swallows the pointer so nothing below it can be touched through it.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = Box(parent, name, anchor, position, size);
        var face = card.AddComponent<Picture>();
        face.SpriteId = "panel";
        face.Color = S.Card;
        return card;
    }

    /// <summary>A heading and a line under it, centred at the top of a card.</summary>
    public static (Label Heading, Label Line) Heading(SceneObject card, float width, string heading, string line)
    {
        var title = Text(card, "Heading", heading, S.HeadingSize, S.Paper, TopCentre, new Vector2(0, 34), new Vector2(width - 80, 72), bold: true);
        Picture(card, "HeadingRule", null, S.Gold.WithAlpha(0.7f), TopCentre, new Vector2(0, 112), new Vector2(90, 4));
        var sub = Text(card, "Subheading", line, S.CaptionSize + 2, S.Muted, TopCentre, new Vector2(0, 128), new Vector2(width - 100, 40));
        return (title, sub);
    }

    /// <summary>A caption over a one-line field; a password field shows its text masked.</summary>
    public static TextInput Field(SceneObject card, string name, string caption, string placeholder, float x, float y, float width, bool password = false)
    {
        Text(card, name + "Caption", caption, S.CaptionSize, S.Gold, TopLeft, new Vector2(x + 4, y), new Vector2(width, 30), TextAlignment.Left, bold: true);
        var field = Place<TextInput>(card, name, TopLeft, new Vector2(x, y + 34), new Vector2(width, S.FieldHeight));
        field.Placeholder = placeholder;
        field.FontSize = S.FieldSize;
        field.TextColor = S.Ink;
        field.PlaceholderColor = S.Placeholder;
        field.ContentType = password ? TextContentType.Password : TextContentType.Standard;
        return field;
    }

    /// <summary>The call to action: crimson, bold, white letters.</summary>
    public static Button Primary(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size) =>
        Filled(parent, name, text, anchor, position, size, S.Crimson, S.Paper);

    public static Button Filled(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, UiColor face, UiColor ink)
    {
        var button = Place<Button>(parent, name, anchor, position, size);
        var picture = button.AddComponent<Picture>();
        picture.SpriteId = "rounded";
        picture.Color = face;
        Text(button.SceneObject, "Text", text, S.ButtonTextSize, ink, Centre, Vector2.Zero, size, bold: true);
        return button;
    }

    /// <summary>A quieter button: the house face, dark lacquer with a gold rim.</summary>
    public static Button Secondary(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = Place<Button>(parent, name, anchor, position, size);
        Text(button.SceneObject, "Text", text, S.ButtonTextSize - 4, S.Paper, Centre, Vector2.Zero, size, bold: true);
        return button;
    }

    /// <summary>A text link: only its gold words show, the whole box takes the click.</summary>
    public static Button Link(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Center, float? fontSize = null)
    {
        var button = Place<Button>(parent, name, anchor, position, size);
        button.AddComponent<Picture>().Color = UiColor.Clear;
        Text(button.SceneObject, "Text", text, fontSize ?? S.CaptionSize + 2, S.Gold, Centre, Vector2.Zero, size, alignment, bold: true);
        return button;
    }

    /// <summary>A check box whose whole row, label included, takes the click; the label is given back to colour it.</summary>
    public static Toggle Check(SceneObject parent, string name, string text, Vector2 position, float width, out Label label)
    {
        var toggle = Place<Toggle>(parent, name, TopLeft, position, new Vector2(width, 48));
        label = Text(toggle.SceneObject, "Label", text, S.CaptionSize + 2, S.Paper, TopLeft, new Vector2(64, 0), new Vector2(width - 64, 48), TextAlignment.Left);
        return toggle;
    }

    /// <summary>A full-screen layer that dims what lies below and swallows every pointer event.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, UiColor dim)
    {
        var overlay = Layer(parent, name);
        overlay.AddComponent<Blocker>().Color = dim;
        return overlay;
    }

    public static NavigableScreen Screen(SceneObject screen, int layer, Button? submit = null, Button? back = null, bool blocksKeys = false)
    {
        var navigable = screen.AddComponent<NavigableScreen>();
        navigable.Layer = layer;
        navigable.Submit = submit;
        navigable.Back = back;
        navigable.BlocksKeys = blocksKeys;
        return navigable;
    }

    /// <summary>
    /// A message popup over a dimmed screen: its first child is the card and the card's first child the
    /// message label, so code that knows only the popup finds its text there. Gives the popup, its label
    /// and its OK button (not yet bound).
    /// </summary>
    public static (SceneObject Popup, Label Message, Button Ok) Popup(SceneObject parent, string name, int layer, string heading, UiColor accent)
    {
        var popup = Layer(parent, name);
        var card = Card(popup, "Card", Centre, Vector2.Zero, new Vector2(760, 400));
        var message = Text(card, "Message", "", S.BodySize + 2, S.Paper, TopCentre, new Vector2(0, 118), new Vector2(640, 140));
        Text(card, "Title", heading, S.CaptionSize + 4, accent, TopCentre, new Vector2(0, 40), new Vector2(640, 40), bold: true);
        Picture(card, "Rule", null, accent.WithAlpha(0.7f), TopCentre, new Vector2(0, 92), new Vector2(80, 4));
        var ok = Primary(card, "OkButton", "OK", BottomCentre, new Vector2(0, -36), new Vector2(300, S.ButtonHeight - 8));
        popup.AddComponent<Blocker>().Color = S.Dim;
        Screen(popup, layer, submit: ok, back: ok);
        return (popup, message, ok);
    }

    /// <summary>Makes <paramref name="button"/> close <paramref name="screen"/> (a popup's OK, a screen's back).</summary>
    public static ScreenToggle CloseOn(Button button, SceneObject screen)
    {
        var toggle = screen.GetComponent<ScreenToggle>() ?? screen.AddComponent<ScreenToggle>();
        toggle.Screen = screen;
        button.Click.AddListener(toggle.Hide);
        return toggle;
    }

    /// <summary>The busy overlay: a dimmed screen, a ring of dots that turns and a line of text.</summary>
    public static SceneObject Loading(SceneObject parent, string name, int layer)
    {
        var overlay = Overlay(parent, name, S.Dim);
        var card = Card(overlay, "Card", Centre, Vector2.Zero, new Vector2(420, 300));
        var spinner = overlay.AddComponent<LoadingSpinner>();
        const int Count = 10;
        var dots = new Picture[Count];
        for (var i = 0; i < Count; i++)
        {
            var angle = (i / (float)Count * MathF.Tau) - (MathF.PI / 2f);
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 56f;
            dots[i] = Picture(card, $"Dot{i}", "circle", S.Paper, Centre, at + new Vector2(0, -30), new Vector2(22, 22));
        }

        spinner.Dots = dots;
        spinner.Color = S.Gold;
        Text(card, "Caption", "PLEASE WAIT", S.BodySize, S.Paper, Centre, new Vector2(0, 90), new Vector2(380, 44), bold: true);
        Screen(overlay, layer, blocksKeys: true);
        return overlay;
    }

    /// <summary>The gold frame the keyboard cursor draws round the control it is on; the last child of the canvas, so it lies on top.</summary>
    public static ScreenNavigator Navigator(SceneObject canvas)
    {
        var frame = Box(canvas, "KeyCursor", TopLeft, Vector2.Zero, new Vector2(10, 10));
        const float Thick = 5f;
        Edge(frame, "Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Thick));
        Edge(frame, "Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Thick));
        Edge(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(Thick, 0));
        Edge(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(Thick, 0));
        frame.SetActive(false);
        var navigator = canvas.AddComponent<ScreenNavigator>();
        navigator.Cursor = frame.GetComponent<UiRect>();
        return navigator;
    }

    private static void Edge(SceneObject frame, string name, Vector2 min, Vector2 max, Vector2 thickness)
    {
        var edge = new SceneObject(frame.Context, name, frame);
        var rect = edge.AddComponent<UiRect>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = min;
        rect.SizeDelta = thickness;
        var picture = edge.AddComponent<Picture>();
        picture.Color = S.Gold;
        picture.RaycastTarget = false;
    }
}
