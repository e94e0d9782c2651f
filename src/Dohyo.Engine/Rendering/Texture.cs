namespace Dohyo.Engine.Rendering;

/// <summary>
/// A picture a widget can show in place of a named sprite: pixels decoded from image bytes
/// (<see cref="ImageTexture"/>) or what a camera drew (<see cref="RenderTexture"/>). The host keeps the
/// graphics copy; the engine holds only plain data.
/// </summary>
public abstract class Texture
{
    protected Texture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
