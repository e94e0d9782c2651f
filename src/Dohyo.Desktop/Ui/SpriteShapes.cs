/*
 * Maps sprite ids to drawing routines and runs the one asked for. The table is built once, with
 * fixed entries for the catalogue's shapes and one entry per portrait index. Draw looks an id up,
 * works out the centre and radius of the full rect and passes them on with the tint. The routines
 * draw through UiPainter or straight through raylib, so they must run while a raylib frame is
 * open. Later shapes cover earlier ones, so the order of calls inside a routine is part of the
 * picture.
 */
using System.Collections.Frozen;
using System.Numerics;
using Dohyo.Game.Content;
using Raylib_cs;

namespace Dohyo.Desktop.Ui;

/// <summary>
/// Draws the game's sprites (<see cref="SpriteCatalogue"/>) from shapes at draw time, so they are sharp at
/// any size and need no image files. The picture's colour tints them.
/// </summary>
internal static class SpriteShapes
{
    /// <summary>
    /// Indexed by portrait number, in step with _skins. Both arrays hold five entries, so
    /// SpriteCatalogue.PortraitCount must not exceed five or Portrait reads past their end.
    /// </summary>
    private static readonly Color[] _portraitBacks =
    [
        new(142, 34, 38, 255), new(36, 56, 110, 255), new(46, 96, 70, 255), new(128, 86, 30, 255), new(86, 46, 104, 255),
    ];

    private static readonly Color[] _skins =
    [
        new(232, 180, 149, 255), new(201, 143, 110, 255), new(238, 196, 160, 255), new(186, 128, 96, 255), new(226, 170, 136, 255),
    ];

    /// <summary>Draws one sprite: the rect it fills, the part of it that shows (for fills), the tint, and the centre and radius of the rect.</summary>
    private delegate void Shape(Rectangle full, Rectangle shown, Color tint, Vector2 centre, float radius);

    /// <summary>
    /// Ids match by exact ordinal comparison, so a different letter case is an unknown id.
    /// </summary>
    private static readonly FrozenDictionary<string, Shape> _shapes = Shapes().ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The sprite ids this host can draw.</summary>
    public static IEnumerable<string> Drawn => _shapes.Keys;

    /// <summary>Draws a sprite into a rect (the part that shows, for fills); returns false for an id it cannot draw.</summary>
    public static bool Draw(string id, Rectangle full, Rectangle shown, Color tint)
    {
        // An unknown id draws nothing; the false result lets WidgetRenderer.DrawPicture put a
        // plain rounded rectangle there instead.
        if (!_shapes.TryGetValue(id, out var shape))
        {
            return false;
        }

        // Centre and radius come from the full rect, not the shown part, so a round sprite keeps
        // its place and size whatever the fill. A 200 by 100 rect gives a radius of 50.
        var centre = new Vector2(full.X + (full.Width * 0.5f), full.Y + (full.Height * 0.5f));
        var radius = MathF.Min(full.Width, full.Height) * 0.5f;
        shape(full, shown, tint, centre, radius);
        return true;
    }

    private static Dictionary<string, Shape> Shapes()
    {
        // Only Rounded, Panel and Bar use the shown rect; the other entries ignore it and are
        // drawn whole even when the picture is partly filled.
        var shapes = new Dictionary<string, Shape>(StringComparer.Ordinal)
        {
            [SpriteCatalogue.Circle] = static (_, _, tint, centre, radius) =>
            {
                // The shadow's alpha scales with the tint's, so a fading sprite takes its shadow
                // along: tint alpha 255 gives 150, 128 gives 75.
                UiPainter.Circle(centre + new Vector2(0, radius * 0.06f), radius, new Color(0, 0, 0, tint.A * 150 / 255));
                UiPainter.Circle(centre, radius, tint);
                UiPainter.Ring(centre, radius * 0.86f, radius * 0.93f, new Color(255, 255, 255, tint.A * 60 / 255));
            },
            [SpriteCatalogue.Rounded] = static (full, shown, tint, _, _) => UiPainter.RoundRect(shown, MathF.Min(full.Height * 0.5f, 18f), tint),
            [SpriteCatalogue.Panel] = static (full, shown, tint, _, _) =>
            {
                // The corner and rim sizes follow the full height, so they stay the same while a
                // fill shrinks the shown part.
                UiPainter.RoundRect(shown, full.Height * 0.06f, tint);
                UiPainter.RoundOutline(shown, full.Height * 0.06f, MathF.Max(1.5f, full.Height * 0.008f), new Color(214, 170, 92, tint.A * 200 / 255));
            },
            [SpriteCatalogue.Bar] = static (_, shown, tint, _, _) =>
            {
                // the bar keeps its rounded ends while it empties: the filled part, then a gloss along its top
                UiPainter.RoundRect(shown, shown.Height * 0.5f, tint);
                // Inset by 0.3 of the height at both ends to stay clear of the rounded caps. A 100
                // by 20 bar gets a gloss 88 wide and 6 high, starting 6 in and 2.4 down. A nearly
                // empty bar gives width 0, which RoundRect skips.
                var gloss = new Rectangle(shown.X + (shown.Height * 0.3f), shown.Y + (shown.Height * 0.12f), MathF.Max(0, shown.Width - (shown.Height * 0.6f)), shown.Height * 0.3f);
                UiPainter.RoundRect(gloss, gloss.Height * 0.5f, new Color(255, 255, 255, tint.A * 55 / 255));
            },
            [SpriteCatalogue.Coin] = static (_, _, tint, centre, radius) => Coin(centre, radius, tint),
            [SpriteCatalogue.Star] = static (_, _, tint, centre, radius) => Star(centre, radius, tint),
            [SpriteCatalogue.Lock] = static (_, _, tint, centre, radius) => Lock(centre, radius, tint),
        };

        for (var i = 0; i < SpriteCatalogue.PortraitCount; i++)
        {
            // The lambda needs its own copy: a for loop has a single variable, so capturing i
            // would leave all portraits with the loop's final value.
            var index = i;
            shapes[SpriteCatalogue.Portrait(index)] = (_, _, tint, centre, radius) => Portrait(index, centre, radius, tint);
        }

        return shapes;
    }

    /// <summary>A wrestler's head and shoulders on a disc of his colour.</summary>
    private static void Portrait(int index, Vector2 c, float r, Color tint)
    {
        // Multiplies channel by channel, with 255 as one. The products are computed as int and
        // cannot exceed 255 after the division, so the casts lose only the fraction: 142 under a
        // tint of 128 gives 71.
        Color T(Color color) => new((byte)(color.R * tint.R / 255), (byte)(color.G * tint.G / 255), (byte)(color.B * tint.B / 255), (byte)(color.A * tint.A / 255));
        var skin = T(_skins[index]);
        var hair = T(new Color(24, 18, 16, 255));
        UiPainter.Circle(c, r, T(_portraitBacks[index]));
        UiPainter.Ring(c, r * 0.9f, r * 0.97f, T(new Color(255, 230, 180, 90)));

        // shoulders, cut by the disc's lower edge
        var shoulders = c + new Vector2(0, r * 0.78f);
        // Angles run clockwise on screen from +X, so 180 to 360 is the upper half of the circle.
        Raylib.DrawCircleSector(shoulders, r * 0.72f, 180f, 360f, 32, skin);
        Raylib.DrawEllipse((int)c.X, (int)(c.Y + (r * 0.62f)), r * 0.72f, r * 0.2f, skin);

        // the face, the hair cap and the topknot (wider for the heavier fighters)
        var face = c + new Vector2(0, -r * 0.08f);
        // The remainder cycles through three widths, 0.42, 0.45 and 0.48 of the disc, so index 3
        // has the same width as index 0.
        var faceRadius = r * (0.42f + (index % 3 * 0.03f));
        UiPainter.Circle(face, faceRadius, skin);
        // Two percent wider than the face, so no rim of skin shows around the hair.
        Raylib.DrawCircleSector(face, faceRadius * 1.02f, 180f, 360f, 24, hair);
        // Rounds off the flat lower edge of the half disc into a hairline. It reaches about as low
        // as the eyes, which therefore have to be drawn later.
        Raylib.DrawEllipse((int)face.X, (int)(face.Y - (faceRadius * 0.05f)), faceRadius * 1.02f, faceRadius * 0.28f, hair);
        UiPainter.Circle(face + new Vector2(0, -faceRadius * 1.05f), faceRadius * 0.26f, hair);

        // eyes, brows and a firm mouth
        var ink = T(new Color(40, 26, 22, 255));
        var thick = MathF.Max(1.5f, r * 0.05f);
        // Runs for -1 and 1 only; multiplying x offsets by side mirrors the eye and the brow.
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = face + new Vector2(side * faceRadius * 0.38f, faceRadius * 0.22f);
            UiPainter.Circle(eye, MathF.Max(1.2f, r * 0.045f), ink);
            // The brow rises from its inner to its outer end, and more steeply for higher indexes:
            // the outer offset goes from 0.30 of the face radius at index 0 to 0.38 at index 4.
            Raylib.DrawLineEx(eye + new Vector2(-side * faceRadius * 0.02f, -faceRadius * 0.22f), eye + new Vector2(side * faceRadius * 0.22f, -faceRadius * (0.3f + (index * 0.02f))), thick, ink);
        }

        Raylib.DrawLineEx(face + new Vector2(-faceRadius * 0.2f, faceRadius * 0.6f), face + new Vector2(faceRadius * 0.2f, faceRadius * 0.6f), thick, ink);
    }

    private static void Coin(Vector2 c, float r, Color tint)
    {
        var gold = new Color((byte)(235 * tint.R / 255), (byte)(182 * tint.G / 255), (byte)(60 * tint.B / 255), tint.A);
        var dark = new Color((byte)(160 * tint.R / 255), (byte)(108 * tint.G / 255), (byte)(28 * tint.B / 255), tint.A);
        UiPainter.Circle(c + new Vector2(0, r * 0.06f), r, new Color(0, 0, 0, tint.A * 110 / 255));
        // The dark disc is laid down first and the smaller gold one over it, which leaves the
        // outer 14 percent as a rim.
        UiPainter.Circle(c, r, dark);
        UiPainter.Circle(c, r * 0.86f, gold);
        UiPainter.Ring(c, r * 0.62f, r * 0.68f, dark);
        var hole = r * 0.22f;
        UiPainter.Rect(new Rectangle(c.X - hole, c.Y - hole, hole * 2, hole * 2), dark);
    }

    private static void Star(Vector2 c, float r, Color tint)
    {
        // A fan needs its centre first, then the rim: ten corners plus a repeat of the first to
        // close the shape, twelve points in all.
        Span<Vector2> points = stackalloc Vector2[12];
        points[0] = c;
        for (var i = 0; i <= 10; i++)
        {
            // counter-clockwise on screen, as raylib's fans want
            var angle = (-MathF.PI / 2f) - (i * MathF.PI / 5f);
            // Even steps are tips and odd ones the notches between them, 36 degrees apart. Step 0
            // points straight up and step 10 lands on it again.
            var reach = i % 2 == 0 ? r : r * 0.45f;
            points[i + 1] = c + new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach);
        }

        unsafe
        {
            // The raylib call takes a raw pointer, which C# hands out for a span only inside a
            // fixed block.
            fixed (Vector2* p = points)
            {
                Raylib.DrawTriangleFan(p, points.Length, tint);
            }
        }
    }

    private static void Lock(Vector2 c, float r, Color tint)
    {
        // The body's top edge sits at -0.1r, between the top and bottom of the two short legs, so
        // shackle and body join without a gap.
        var body = new Rectangle(c.X - (r * 0.62f), c.Y - (r * 0.1f), r * 1.24f, r * 0.95f);
        Raylib.DrawRing(c + new Vector2(0, -r * 0.12f), r * 0.3f, r * 0.46f, 180f, 360f, 24, tint);
        // The legs are 0.16r wide, the same as the ring's band from 0.3r to 0.46r, and continue
        // its two ends downwards.
        UiPainter.Rect(new Rectangle(c.X - (r * 0.46f), c.Y - (r * 0.14f), r * 0.16f, r * 0.1f), tint);
        UiPainter.Rect(new Rectangle(c.X + (r * 0.3f), c.Y - (r * 0.14f), r * 0.16f, r * 0.1f), tint);
        UiPainter.RoundRect(body, r * 0.16f, tint);
        UiPainter.Circle(c + new Vector2(0, r * 0.3f), r * 0.12f, new Color(0, 0, 0, tint.A * 140 / 255));
    }
}
