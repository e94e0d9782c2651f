using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// The 3D pass, drawn straight to the window or, at a render scale below 1, into a smaller target that is
/// then stretched over the window with bilinear filtering. On a software renderer shading is paid per pixel,
/// so three quarters of the resolution buys half again the frame rate; the widgets are drawn afterwards at
/// full resolution and stay sharp.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    public const float SoftwareScale = 0.75f;

    private RenderTexture2D _target;
    private int _targetWidth;
    private int _targetHeight;

    private float _scale;

    public ScenePass(float scale) => Scale = scale;

    /// <summary>The fraction of the window's resolution the 3D image is drawn at, 0.25 to 1; it may change between frames.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.25f, 1f);
    }

    /// <summary>
    /// The scale to use: DOHYO_RENDER_SCALE when it holds a number from 0.25 to 1; else the quality level's scale,
    /// at most 3/4 on a software renderer.
    /// </summary>
    public static float ChooseScale(bool softwareRenderer, string? setting, float qualityScale = 1f)
    {
        if (float.TryParse(setting, NumberStyles.Float, CultureInfo.InvariantCulture, out var asked) && asked is >= 0.25f and <= 1f)
        {
            return asked;
        }

        return MathF.Min(qualityScale, softwareRenderer ? SoftwareScale : 1f);
    }

    /// <summary>The size of the 3D image for a window of the given size.</summary>
    public static (int Width, int Height) TargetSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Draws the cameras' pictures, then clears and draws the screen's views; call between BeginDrawing and the overlay.</summary>
    public void Draw(SceneRenderer renderer, FrameScene scene, int width, int height)
    {
        renderer.DrawPictures(scene);

        // with no camera on the screen (every camera draws into a picture) the screen is only cleared: no smaller
        // image to draw and stretch
        if (Scale >= 0.999f || !scene.HasCamera)
        {
            renderer.DrawScreen(scene, width, height);
            renderer.EndFrame();
            return;
        }

        var (w, h) = TargetSize(width, height, Scale);
        if (w != _targetWidth || h != _targetHeight || _target.Id == 0)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetWidth = w;
            _targetHeight = h;
        }

        Raylib.BeginTextureMode(_target);
        renderer.DrawScreen(scene, w, h);
        Raylib.EndTextureMode();

        // render textures are stored bottom-up: a negative source height flips them upright
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        renderer.EndFrame();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
