using System.Numerics;

namespace Dohyo.Desktop.Ui;

/// <summary>
/// Maps a canvas laid out at a reference resolution onto the window: one uniform scale, blending between
/// matching the width and matching the height in log space, so a wider window grows the layout by its height
/// and a taller one by its width without distorting anything.
/// </summary>
public static class UiScale
{
    /// <summary>Below this the widgets' text would no longer be legible; a smaller window crops instead.</summary>
    public const float MinimumScale = 0.25f;

    /// <param name="match">0 follows the width, 1 the height, 0.5 their geometric mean.</param>
    public static float Compute(Vector2 reference, Vector2 screen, float match)
    {
        if (!(reference.X > 0) || !(reference.Y > 0) || !(screen.X > 0) || !(screen.Y > 0))
        {
            return 1f;
        }

        match = Math.Clamp(float.IsNaN(match) ? 0.5f : match, 0f, 1f);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var scale = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        return MathF.Max(scale, MinimumScale);
    }

    /// <summary>The canvas size in reference units that the window shows at that scale.</summary>
    public static Vector2 CanvasSize(Vector2 screen, float scale) => screen / MathF.Max(scale, MinimumScale);
}
