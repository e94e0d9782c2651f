using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using StbImageWriteSharp;

namespace Dohyo.FakeProvider;

/// <summary>Profile pictures: a PNG per test user, and two that are not fit to be one.</summary>
public sealed partial class FakeSocialProvider
{
    /// <summary>Side of a profile picture, in pixels.</summary>
    public const int PictureSide = 96;

    /// <summary>Bytes served at the huge picture's address.</summary>
    public const int HugePictureBytes = 3 * 1024 * 1024;

    private void MapPictures(WebApplication app)
    {
        app.MapGet("/pictures/not-an-image.png", () => Results.Text("this is not a picture", "image/png"));
        app.MapGet("/pictures/huge.png", HugeAsync);
        app.MapGet("/pictures/{id}.png", (string id) => FindUser(id) is { } user ? Results.Bytes(Picture(user), "image/png") : Results.NotFound());
    }

    /// <summary>The address of the user's picture, or of a broken one when the sign-in is to fail there.</summary>
    public string PictureUrl(FakeUser user, ProviderFailure failure = ProviderFailure.None) => Root + failure switch
    {
        ProviderFailure.PictureNotImage => "pictures/not-an-image.png",
        ProviderFailure.HugePicture => "pictures/huge.png",
        _ => $"pictures/{user.Id}.png",
    };

    /// <summary>A head and shoulders in a colour of the user's own on a light ground, as PNG bytes.</summary>
    public static byte[] Picture(FakeUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(user.Id));
        byte r = (byte)(60 + (hash[0] % 160)), g = (byte)(60 + (hash[1] % 160)), b = (byte)(60 + (hash[2] % 160));
        var pixels = new byte[PictureSide * PictureSide * 4];
        var side = (float)PictureSide;
        for (var y = 0; y < PictureSide; y++)
        {
            for (var x = 0; x < PictureSide; x++)
            {
                // unit coordinates across the picture: a head above, the shoulders' arc below it
                float u = (x + 0.5f) / side, v = (y + 0.5f) / side;
                var head = ((u - 0.5f) * (u - 0.5f)) + ((v - 0.4f) * (v - 0.4f)) <= 0.18f * 0.18f;
                var shoulders = v >= 0.66f && (((u - 0.5f) * (u - 0.5f) / (0.36f * 0.36f)) + ((v - 1.02f) * (v - 1.02f) / (0.4f * 0.4f))) <= 1f;
                var inside = head || shoulders;
                var i = ((y * PictureSide) + x) * 4;
                pixels[i] = inside ? r : (byte)236;
                pixels[i + 1] = inside ? g : (byte)228;
                pixels[i + 2] = inside ? b : (byte)214;
                pixels[i + 3] = 255;
            }
        }

        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, PictureSide, PictureSide, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>A PNG signature followed by zeros, streamed without a length, so only a cap on what is read stops it.</summary>
    private static async Task HugeAsync(HttpContext context)
    {
        context.Response.ContentType = "image/png";
        var chunk = new byte[64 * 1024];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(chunk, 0);
        try
        {
            for (var sent = 0; sent < HugePictureBytes; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted).ConfigureAwait(false);
                Array.Clear(chunk, 0, signature.Length);
            }
        }
        catch (OperationCanceledException)
        {
            // the reader stopped at its cap
        }
    }
}
