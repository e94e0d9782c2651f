namespace Dohyo.Engine.Rendering;

/// <summary>
/// A picture that cameras draw into instead of the screen (<see cref="Camera.Target"/>), shown by a picture
/// widget (<see cref="Ui.Picture.Texture"/>): a turning figure on a panel, an intro in a frame. Its pixels
/// live with the host; headless it has none. A size change takes effect on the next frame drawn.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>The largest side the host allocates.</summary>
    public const int MaxSide = 4096;

    private int _width;
    private int _height;

    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(name) => Resize(width, height);

    /// <summary>Width in pixels, 1 to <see cref="MaxSide"/>.</summary>
    public override int Width => _width;

    /// <summary>Height in pixels, 1 to <see cref="MaxSide"/>.</summary>
    public override int Height => _height;

    /// <summary>Sets both sides, each kept to 1 to <see cref="MaxSide"/>.</summary>
    public void Resize(int width, int height)
    {
        _width = Math.Clamp(width, 1, MaxSide);
        _height = Math.Clamp(height, 1, MaxSide);
    }
}
