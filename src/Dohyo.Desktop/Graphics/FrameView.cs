using System.Numerics;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// One camera's pass over the frame's items: where it looks from, the part of its framebuffer it fills
/// (fractions from the top left, already cut to the unit square), what it clears first, and the
/// render texture it draws into (null for the screen).
/// </summary>
internal readonly record struct FrameView(ViewCamera Camera, Rect Viewport, CameraClear Clear, Vector4 ClearColor, RenderTexture? Target)
{
    /// <summary>True when this view's viewport holds all of the other's.</summary>
    public bool Covers(Rect other) =>
        Viewport.X <= other.X + 1e-5f && Viewport.Y <= other.Y + 1e-5f
        && Viewport.Right >= other.Right - 1e-5f && Viewport.Bottom >= other.Bottom - 1e-5f;

    public bool IsFullFrame => Covers(Engine.Rendering.Camera.FullViewport);

    /// <summary>The viewport in pixels of a framebuffer of that size, from its top left.</summary>
    public (int X, int Y, int Width, int Height) Pixels(int width, int height)
    {
        var left = (int)MathF.Round(Viewport.X * width);
        var top = (int)MathF.Round(Viewport.Y * height);
        var right = (int)MathF.Round(Viewport.Right * width);
        var bottom = (int)MathF.Round(Viewport.Bottom * height);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
