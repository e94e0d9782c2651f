/*
 * Builds the small widget trees the ad views are made of. Box is the base: it creates a child
 * object with a placed UiRect, and Pic, Text and CloseButton add their own component on top of it,
 * while AdBadge combines a Pic with a Text. Nothing here keeps state between calls; the fields are
 * fixed anchors and colours that the views share by a static import.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>The widgets the house ads are made of, placed at an anchor of their parent in canvas units.</summary>
internal static class HouseAdKit
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running from left to right and y from top to
    /// bottom. A positive y offset therefore moves a widget down, and one anchored to the bottom
    /// needs a negative y to move up into its parent.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    public static readonly UiColor Night = new(0.07f, 0.06f, 0.13f);
    public static readonly UiColor Indigo = new(0.12f, 0.13f, 0.3f);
    public static readonly UiColor Lacquer = new(0.36f, 0.06f, 0.08f);
    public static readonly UiColor Crimson = new(0.78f, 0.12f, 0.14f);
    public static readonly UiColor Gold = new(0.96f, 0.78f, 0.36f);
    public static readonly UiColor Paper = new(0.98f, 0.95f, 0.88f);
    public static readonly UiColor Muted = new(0.8f, 0.74f, 0.64f);
    public static readonly UiColor Ink = new(0.13f, 0.09f, 0.07f);
    public static readonly UiColor Straw = new(0.83f, 0.72f, 0.5f);

    /// <summary>
    /// The UiRect is added here, so a caller may fetch it from the returned box without a null
    /// check, as the full-screen views do before they call Fill.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var box = new SceneObject(parent.Context, name, parent);
        box.AddComponent<UiRect>().Place(anchor, position, size);
        return box;
    }

    public static Picture Pic(SceneObject parent, string name, string? sprite, UiColor color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var picture = Box(parent, name, anchor, position, size).AddComponent<Picture>();
        picture.SpriteId = sprite;
        picture.Color = color;
        // Pictures are decoration by default and must not take the pointer from a button beneath
        // them, such as the banner's own.
        picture.RaycastTarget = false;
        return picture;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, UiColor color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = Box(parent, name, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>The small tag every ad carries so the player never mistakes it for the game: "Ad", or "Test ad" for a test unit.</summary>
    public static void AdBadge(SceneObject parent, bool test, Vector2 position)
    {
        // The longer wording needs the wider tag; the label below uses the same width so that it
        // stays centred.
        var width = test ? 128f : 60f;
        var badge = Pic(parent, "AdBadge", SpriteCatalogue.Rounded, Gold, TopLeft, position, new Vector2(width, 34));
        Text(badge.SceneObject, "Text", test ? "Test ad" : "Ad", 22f, Ink, Centre, Vector2.Zero, new Vector2(width, 34), bold: true);
    }

    /// <summary>A round close control at the top right of the screen.</summary>
    public static Button CloseButton(SceneObject parent, string name, float size = 92f)
    {
        var box = Box(parent, name, TopRight, new Vector2(-36, 36), new Vector2(size, size));
        // Added directly and not through Pic, which would switch off the raycast target that the
        // button's face needs.
        var face = box.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Circle;
        face.Color = Paper;
        var button = box.AddComponent<Button>();
        // The cross scales with the button: at the default 92 it is about 64 units high and raised
        // by about 4.
        Text(box, "Cross", "\u00d7", size * 0.7f, Ink, Centre, new Vector2(0, -size * 0.04f), new Vector2(size, size), bold: true);
        return button;
    }

    /// <summary>Fades a picture or label to a fraction of its own colour's alpha.</summary>
    public static UiColor Faded(UiColor color, float alpha) => color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
}
