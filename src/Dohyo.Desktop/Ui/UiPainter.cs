using System.Numerics;
using Dohyo.Desktop.Graphics;
using Raylib_cs;

namespace Dohyo.Desktop.Ui;

/// <summary>2D drawing in window pixels for the widget renderer: shapes, gradients and text from the font book.</summary>
internal sealed class UiPainter(FontBook fonts, FontBook bold)
{
    public FontBook Fonts { get; } = fonts;

    public FontBook Bold { get; } = bold;

    /// <summary>Where pictures that show a texture find its GPU copy; without one they draw as plain rectangles.</summary>
    public TextureBank? Textures { get; init; }

    /// <summary>
    /// Draws the part of a texture that falls in <paramref name="shown"/> of a picture spread over
    /// <paramref name="frame"/>, tinted. A texture stored bottom row first is flipped upright.
    /// </summary>
    public static void TexturePart(Texture2D texture, bool upsideDown, Rectangle frame, Rectangle shown, Color tint)
    {
        var left = MathF.Max(frame.X, shown.X);
        var top = MathF.Max(frame.Y, shown.Y);
        var right = MathF.Min(frame.X + frame.Width, shown.X + shown.Width);
        var bottom = MathF.Min(frame.Y + frame.Height, shown.Y + shown.Height);
        if (right <= left || bottom <= top || frame.Width <= 0 || frame.Height <= 0)
        {
            return;
        }

        var u = texture.Width / frame.Width;
        var v = texture.Height / frame.Height;
        var source = new Rectangle((left - frame.X) * u, (top - frame.Y) * v, (right - left) * u, (bottom - top) * v);
        if (upsideDown)
        {
            source = new Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height);
        }

        Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, tint);
    }

    public static void Rect(Rectangle r, Color color) => Raylib.DrawRectangleRec(r, color);

    /// <summary>A rounded rectangle with corners of the given radius in pixels.</summary>
    public static void RoundRect(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 6, color);
    }

    public static void RoundOutline(Rectangle r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 6, thickness, color);
    }

    public static void VerticalGradient(Rectangle r, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);

    public static void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, color);

    public static void Ring(Vector2 centre, float inner, float outer, Color color) =>
        Raylib.DrawRing(centre, inner, outer, 0, 360, 48, color);

    public Vector2 Measure(string text, float size, bool bold = false) => (bold ? Bold : Fonts).Measure(text, size);

    /// <summary>Text with its top-left corner at the position.</summary>
    public void Text(string text, Vector2 position, float size, Color color, bool bold = false) => (bold ? Bold : Fonts).Draw(text, position, size, color);

    /// <summary>Text aligned in a box: alignment 0 is left/top, 0.5 centre, 1 right/bottom.</summary>
    public void TextIn(string text, Rectangle box, float size, Color color, float alignX = 0.5f, float alignY = 0.5f, Color? shadow = null, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1f)
        {
            return;
        }

        var font = bold ? Bold : Fonts;
        var measured = font.Measure(text, size);
        var position = new Vector2(box.X + ((box.Width - measured.X) * alignX), box.Y + ((box.Height - measured.Y) * alignY));
        if (shadow is { } s)
        {
            var offset = MathF.Max(1f, size * 0.06f);
            font.Draw(text, position + new Vector2(offset, offset), size, s);
        }

        font.Draw(text, position, size, color);
    }
}
