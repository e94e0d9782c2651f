using System.Numerics;
using Raylib_cs;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// A TrueType font rasterised at a few pixel sizes, loaded on first use. Text is drawn from the smallest atlas
/// at least as large as the size asked for, so glyphs are only ever scaled down a little and stay crisp.
/// Without the font file raylib's built-in bitmap font is used and the log says so once.
/// </summary>
internal sealed class FontBook : IDisposable
{
    /// <summary>Atlas sizes in pixels; each covers the sizes from the one before it up to itself.</summary>
    public static readonly int[] Bands = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    private readonly string? _fontPath;
    private readonly Font?[] _fonts = new Font?[Bands.Length];
    private readonly int[] _codepoints;

    public FontBook(string fontPath, Action<string> log)
    {
        if (File.Exists(fontPath))
        {
            _fontPath = fontPath;
        }
        else
        {
            log($"ui: font {fontPath} not found; using the built-in bitmap font");
        }

        // printable ASCII, Latin-1 and Latin Extended-A, Greek and Cyrillic (names and addresses players type are
        // in these as often as in ASCII; the font has them all), and the bullet used for masked passwords
        var codepoints = new List<int>();
        foreach (var (first, last) in new[] { (32, 126), (160, 307), (309, 383), (880, 1023), (1024, 1119), (1168, 1279) })
        {
            for (var c = first; c <= last; c++)
            {
                codepoints.Add(c);
            }
        }

        codepoints.Add('\u2022');
        codepoints.Add('\u2026');
        _codepoints = [.. codepoints];
    }

    public bool HasTrueType => _fontPath is not null;

    /// <summary>The band index used for a pixel size: the first band not smaller than it, or the largest.</summary>
    public static int BandFor(float pixelSize)
    {
        for (var i = 0; i < Bands.Length; i++)
        {
            if (Bands[i] >= pixelSize - 0.01f)
            {
                return i;
            }
        }

        return Bands.Length - 1;
    }

    public Font FontFor(float pixelSize)
    {
        if (_fontPath is null)
        {
            return Raylib.GetFontDefault();
        }

        var band = BandFor(pixelSize);
        if (_fonts[band] is { } loaded)
        {
            return loaded;
        }

        var font = Raylib.LoadFontEx(_fontPath, Bands[band], _codepoints, _codepoints.Length);

        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[band] = font;
        return font;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = FontFor(pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
    }

    public void Draw(string text, Vector2 position, float pixelSize, Color color)
    {
        var font = FontFor(pixelSize);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), pixelSize, Spacing(pixelSize), color);
    }

    private static float Spacing(float pixelSize) => MathF.Max(0f, pixelSize * 0.02f);

    public void Dispose()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } font)
            {
                Raylib.UnloadFont(font);
                _fonts[i] = null;
            }
        }
    }
}
