/*
 * Copies a PNG's pixels from raylib's native memory into a managed array, so that tests can read,
 * count and compare them after the native image is freed.
 */
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>A decoded PNG for pixel checks (raylib decodes without a window).</summary>
internal sealed class Png
{
    private readonly Color[] _pixels;

    private Png(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows follow one another from the top: in an image 1280 wide, (5, 2) is index 2565. An x
    /// equal to Width reads the next row's first pixel rather than throwing.
    /// </summary>
    public Color this[int x, int y] => _pixels[(y * Width) + x];

    public static unsafe Png Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // raylib reports a failed load as an image of zero size, not as an exception.
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = colors[i];
            }

            Raylib.UnloadImageColors(colors);
            return new Png(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels of a box (clipped to the image) that satisfy a test.</summary>
    public int Count(int x, int y, int width, int height, Func<Color, bool> test)
    {
        var count = 0;
        // A box from x = -10 with width 30 covers columns 0 to 19, and one wholly outside the
        // image counts 0.
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + height); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + width); i++)
            {
                if (test(this[i, j]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        foreach (var c in _pixels)
        {
            // Alpha is left out, so colours that differ only in alpha count once.
            seen.Add((c.R << 16) | (c.G << 8) | c.B);
        }

        return seen.Count;
    }
}
