namespace Dohyo.Engine.Ui;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static UiColor White => new(1f, 1f, 1f);

    public static UiColor Black => new(0f, 0f, 0f);

    public static UiColor Red => new(1f, 0f, 0f);

    public static UiColor Green => new(0f, 1f, 0f);

    public static UiColor Blue => new(0f, 0f, 1f);

    public static UiColor Yellow => new(1f, 0.92f, 0.016f);

    public static UiColor Gray => new(0.5f, 0.5f, 0.5f);

    public static UiColor Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0-255 channels, as design tools give them.</summary>
    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel by channel product (a tint applied to a colour).</summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
