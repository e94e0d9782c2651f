using System.Globalization;
using Dohyo.Engine.Core;
using StbImageSharp;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// Pixels of a picture (a downloaded profile picture, say), 8-bit red, green, blue and alpha per pixel, rows
/// from the top. <see cref="FromBytes"/> decodes PNG or JPEG bytes; anything else gives no picture and one
/// diagnostic, never an exception.
/// </summary>
public sealed class ImageTexture : Texture
{
    /// <summary>The largest side a decoded picture may have; bigger ones are refused before decoding.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    private readonly byte[] _pixels;
    private readonly int _width;
    private readonly int _height;

    private ImageTexture(string name, int width, int height, byte[] pixels)
        : base(name)
    {
        _width = width;
        _height = height;
        _pixels = pixels;
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Four bytes per pixel (red, green, blue, alpha), row after row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>A picture made of given pixels: four bytes per pixel, rows from the top; the array is copied.</summary>
    public static ImageTexture FromPixels(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture is 1 to {MaxSide} pixels a side, not {width}x{height}");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        return new ImageTexture(name, width, height, rgba.ToArray());
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes. Bytes of any other kind, a damaged image, or one wider or taller than
    /// <see cref="MaxSide"/> give null and one warning in <paramref name="log"/> naming the picture.
    /// </summary>
    public static ImageTexture? FromBytes(byte[]? bytes, string name, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(log);
        var kind = KindOf(bytes);
        if (bytes is null || kind is null)
        {
            log.Warning($"picture '{name}': {bytes?.Length ?? 0} bytes that are not a PNG or JPEG image; no picture");
            return null;
        }

        try
        {
            // the size is read from the header first, so a small file claiming a huge image costs nothing
            using var header = new EndBoundStream(bytes);
            if (ImageInfo.FromStream(header) is not { } info || info.Width < 1 || info.Height < 1)
            {
                log.Warning($"picture '{name}': the {kind} header cannot be read; no picture");
                return null;
            }

            if (info.Width > MaxSide || info.Height > MaxSide)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"picture '{name}': the {kind} is {info.Width}x{info.Height}, over the limit of {MaxSide}x{MaxSide}; no picture"));
                return null;
            }

            using var body = new EndBoundStream(bytes);
            var image = ImageResult.FromStream(body, ColorComponents.RedGreenBlueAlpha);
            if (image.Data is null || image.Width != info.Width || image.Height != info.Height || image.Data.Length != image.Width * image.Height * 4)
            {
                log.Warning($"picture '{name}': the {kind} does not decode to the size its header gives; no picture");
                return null;
            }

            return new ImageTexture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // the decoder reports damaged data with plain exceptions of several kinds
            log.Warning($"picture '{name}': the {kind} is damaged ({error.Message}); no picture");
            return null;
        }
    }

    private static string? KindOf(byte[]? bytes)
    {
        if (bytes is null)
        {
            return null;
        }

        var span = bytes.AsSpan();
        return span.StartsWith(PngSignature) ? "PNG" : span.StartsWith(JpegSignature) ? "JPEG" : null;
    }

    /// <summary>
    /// The bytes as a stream that never seeks past its end. The decoder skips a segment by seeking over its
    /// stated length and then waits for the end of the data; past the end a plain stream never reports it, so
    /// a damaged segment length would keep the decoder scanning forever.
    /// </summary>
    private sealed class EndBoundStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public override long Seek(long offset, SeekOrigin loc)
        {
            var target = loc switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => Position + offset,
                _ => Length + offset,
            };
            return base.Seek(Math.Clamp(target, 0, Length), SeekOrigin.Begin);
        }
    }
}
