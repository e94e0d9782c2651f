/*
 * Checks how ImageTexture.FromBytes turns encoded PNG and JPEG bytes into RGBA pixels, and how it
 * refuses input it cannot use. The tests encode their own images in memory through Png and Jpeg,
 * so no image files are needed, then compare the decoded pixels with what went in. For bad input,
 * BadBytes pairs a case name with a piece of the expected warning, and Bytes turns that name into
 * the actual data. A new GameContext in each test keeps the log entries being counted apart from
 * those of other tests.
 */
using System.Buffers.Binary;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using StbImageWriteSharp;

namespace Dohyo.Engine.Tests.Rendering;

public class ImageTextureTests
{
    /// <summary>
    /// The pixel array must hold width x height x channels bytes, row by row from the top: four per
    /// pixel by default, one for ColorComponents.Grey.
    /// </summary>
    private static byte[] Png(int width, int height, byte[] pixels, ColorComponents components = ColorComponents.RedGreenBlueAlpha)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, components, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// JPEG is lossy even at quality 95, so callers compare the colours with a tolerance instead of
    /// exactly.
    /// </summary>
    private static byte[] Jpeg(int width, int height, byte[] rgb)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 95);
        return stream.ToArray();
    }

    /// <summary>
    /// Pixels are four bytes each in row order, so (13, 8) in a 16 wide image starts at ((8 * 16) +
    /// 13) * 4 = 564. Nothing checks x, so a value past the width would read from the next row.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(ImageTexture image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        var p = image.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void Png_bytes_become_a_picture_of_exactly_their_pixels()
    {
        using var context = new GameContext();
        // The alpha values run from 255 down to 0 while the colours stay set, so a decoder that
        // multiplied colour by alpha, or cleared transparent pixels, would fail the exact
        // comparison below.
        byte[] pixels =
        [
            255, 0, 0, 255, /**/ 0, 255, 0, 128, /**/ 0, 0, 255, 0,
            10, 20, 30, 255, /**/ 200, 100, 50, 255, /**/ 1, 2, 3, 4,
        ];

        var image = ImageTexture.FromBytes(Png(3, 2, pixels), "ProfilePic", context.Log);

        Assert.NotNull(image);
        Assert.Equal(("ProfilePic", 3, 2), (image.Name, image.Width, image.Height));
        Assert.Equal(pixels, image.Pixels.ToArray());
        Assert.Empty(context.Log.Entries);
    }

    [Fact]
    public void A_grey_png_gets_its_grey_in_every_channel_and_full_alpha()
    {
        using var context = new GameContext();

        // The grey source holds one byte per pixel, so two bytes make the 2x1 image; the loader
        // has to widen them to four channels.
        var image = ImageTexture.FromBytes(Png(2, 1, [40, 220], ColorComponents.Grey), "grey", context.Log)!;

        Assert.Equal(((byte)40, (byte)40, (byte)40, (byte)255), At(image, 0, 0));
        Assert.Equal(((byte)220, (byte)220, (byte)220, (byte)255), At(image, 1, 0));
    }

    [Fact]
    public void Jpeg_bytes_become_a_picture_with_their_colours_in_place()
    {
        using var context = new GameContext();
        const int Size = 16;
        var rgb = new byte[Size * Size * 3];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // left half red, right half blue
                var i = ((y * Size) + x) * 3;
                rgb[i] = x < Size / 2 ? (byte)230 : (byte)20;
                // Green is left at 0 on both sides; only red and blue swap, which would expose a
                // loader that mixed up the channel order.
                rgb[i + 2] = x < Size / 2 ? (byte)20 : (byte)230;
            }
        }

        var image = ImageTexture.FromBytes(Jpeg(Size, Size, rgb), "photo", context.Log);

        Assert.NotNull(image);
        Assert.Equal((Size, Size), (image.Width, image.Height));
        // Columns 2 and 13 lie well away from the edge at x = 8, where compression may blend the
        // two colours. The limits of 190 and 60 leave 40 levels of room around the 230 and 20
        // written above.
        var left = At(image, 2, 8);
        var right = At(image, 13, 8);
        Assert.True(left.R > 190 && left.B < 60, $"left {left}");
        Assert.True(right.B > 190 && right.R < 60, $"right {right}");
        // JPEG carries no alpha, so the loader itself has to fill in 255.
        Assert.Equal(255, left.A);
        Assert.Empty(context.Log.Entries);
    }

    [Fact]
    public void A_picture_may_be_as_wide_or_as_tall_as_the_limit()
    {
        using var context = new GameContext();

        // The limit is inclusive: a side of exactly MaxSide must load without a warning, while the
        // BadBytes rows cover one pixel more.
        Assert.NotNull(ImageTexture.FromBytes(Png(ImageTexture.MaxSide, 1, new byte[ImageTexture.MaxSide * 4]), "wide", context.Log));
        Assert.NotNull(ImageTexture.FromBytes(Png(1, ImageTexture.MaxSide, new byte[ImageTexture.MaxSide * 4]), "tall", context.Log));
        Assert.Empty(context.Log.Entries);
    }

    /// <summary>
    /// The first string selects a case in Bytes and the second must appear in the warning. The size
    /// rows spell out 4096 and 4097, so changing ImageTexture.MaxSide means changing them too.
    /// </summary>
    public static TheoryData<string, string> BadBytes => new()
    {
        { "nothing", "0 bytes that are not a PNG or JPEG image" },
        { "text", "bytes that are not a PNG or JPEG image" },
        { "bmp", "bytes that are not a PNG or JPEG image" },
        { "png signature only", "PNG" },
        { "truncated png", "PNG" },
        { "jpeg signature then a segment longer than the data", "JPEG" },
        { "jpeg cut inside its header", "JPEG" },
        { "png wider than the limit", "4097x1, over the limit of 4096x4096" },
        { "png taller than the limit", "1x4097, over the limit of 4096x4096" },
        { "png header claiming a huge image", "5000x5000, over the limit" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_no_usable_picture_give_none_and_one_warning_naming_it(string kind, string expected)
    {
        using var context = new GameContext();

        var image = ImageTexture.FromBytes(Bytes(kind), "ProfilePic", context.Log);

        Assert.Null(image);
        // Single fails on a second entry as well as on none, so a failed load may not log once per
        // decoding stage.
        var entry = Assert.Single(context.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("picture 'ProfilePic'", entry.Message, StringComparison.Ordinal);
        Assert.Contains(expected, entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_bytes_give_no_picture_and_one_warning()
    {
        using var context = new GameContext();

        // Null must be handled like bad data, with a null result and a log entry, not an
        // exception.
        Assert.Null(ImageTexture.FromBytes(null, "ProfilePic", context.Log));
        Assert.Single(context.Log.Entries);
    }

    private static byte[] Bytes(string kind)
    {
        // This valid 4x4 PNG is the raw material for the cases that cut it short or alter its
        // header.
        var small = Png(4, 4, new byte[4 * 4 * 4]);
        switch (kind)
        {
            case "nothing":
                return [];
            case "text":
                return "<html>not found</html>"u8.ToArray();
            case "bmp":
                using (var stream = new MemoryStream())
                {
                    new ImageWriter().WriteBmp(new byte[4 * 4 * 3], 4, 4, ColorComponents.RedGreenBlue, stream);
                    return stream.ToArray();
                }

            case "png signature only":
                // The first 8 bytes are the whole PNG signature, so the data is recognised as PNG
                // but has no header to read.
                return small[..8];
            case "truncated png":
                return small[..(small.Length / 2)];
            case "jpeg signature then a segment longer than the data":
                // FF D8 opens a JPEG and FF E0 starts a segment whose big-endian length is 01 02,
                // or 258 bytes, while only ten bytes follow the length.
                return [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
            case "jpeg cut inside its header":
                return Jpeg(16, 16, new byte[16 * 16 * 3])[..40];
            case "png wider than the limit":
                return Png(ImageTexture.MaxSide + 1, 1, new byte[(ImageTexture.MaxSide + 1) * 4]);
            case "png taller than the limit":
                return Png(1, ImageTexture.MaxSide + 1, new byte[(ImageTexture.MaxSide + 1) * 4]);
            case "png header claiming a huge image":
                // the header's width and height follow the signature, the chunk length and "IHDR"
                BinaryPrimitives.WriteInt32BigEndian(small.AsSpan(16), 5000);
                BinaryPrimitives.WriteInt32BigEndian(small.AsSpan(20), 5000);
                // Only the header claims 5000x5000; the data still holds 4x4 pixels and the
                // header's checksum is not recomputed. The warning must name the claimed size, so
                // the loader has to judge the header before it decodes pixels.
                return small;
            default:
                // A misspelt name in BadBytes ends up here and fails its row, instead of quietly
                // testing other data.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
