/*
 * Holds the default widget colours and turns engine colours into raylib's. Callers run a widget's
 * own colour through ForState first, then through ToColor, which leaves the state tint in floating
 * point until the final rounding.
 */
using Dohyo.Engine.Ui;
using Raylib_cs;

namespace Dohyo.Desktop.Ui;

/// <summary>The house style of widgets that carry no colour of their own, and the state tints of the rest.</summary>
internal static class WidgetLook
{
    public static readonly Color Face = new(34, 26, 24, 235);
    public static readonly Color FacePressed = new(20, 15, 14, 245);
    public static readonly Color Rim = new(214, 170, 92, 255);
    public static readonly Color Ink = new(246, 238, 222, 255);
    public static readonly Color Field = new(250, 246, 238, 255);
    public static readonly Color FieldRim = new(120, 96, 72, 255);
    public static readonly Color Focus = new(226, 150, 52, 255);
    public static readonly Color Shadow = new(0, 0, 0, 150);
    public static readonly Color KeyCap = new(246, 238, 222, 230);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest, and the clamp keeps out-of-range
    /// channels from wrapping: 0.5 becomes 128, 1 becomes 255. The extra alpha scales only A.
    /// </summary>
    public static Color ToColor(UiColor c, float alpha = 1f) => new(
        (byte)Math.Clamp((c.R * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.G * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.B * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.A * alpha * 255f) + 0.5f, 0f, 255f));

    /// <summary>Darker while held, faded and greyed when it cannot be used.</summary>
    public static UiColor ForState(UiColor c, Selectable? owner)
    {
        if (owner is null)
        {
            return c;
        }

        // Tested before the pressed state, so a disabled widget looks faded even while held.
        if (!owner.Interactable)
        {
            // Brightness by weights that add up to 1. Pure red gives 0.3, so the result is 0.52,
            // 0.12, 0.12.
            var grey = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
            return new UiColor((c.R + grey) * 0.4f, (c.G + grey) * 0.4f, (c.B + grey) * 0.4f, c.A * 0.55f);
        }

        return owner.IsPressed ? new UiColor(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A) : c;
    }
}
