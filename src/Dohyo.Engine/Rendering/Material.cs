using System.Globalization;
using System.Numerics;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// How a surface looks, as plain data: a colour (red, green, blue, alpha from 0 to 1), how strong and tight
/// its highlight is, and how much it glows on its own. Renderers batch surfaces with equal materials.
/// </summary>
public sealed record Material
{
    public static Material Default { get; } = new();

    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>Strength of the specular highlight, 0 (matte cloth, clay) to 1 (lacquer).</summary>
    public float Specular { get; init; } = 0.1f;

    /// <summary>Tightness of the highlight: 4 is broad and soft, 64 a small sharp spot.</summary>
    public float Shininess { get; init; } = 16f;

    /// <summary>Light the surface gives off by itself, 0 to 1 of its own colour (lanterns, markers).</summary>
    public float Emission { get; init; }

    public static Material Rgb(float r, float g, float b, float specular = 0.1f, float shininess = 16f) =>
        new() { Color = new Vector4(r, g, b, 1f), Specular = specular, Shininess = shininess };

    /// <summary>A material of a "#rrggbb" or "#rrggbbaa" colour.</summary>
    public static Material Hex(string hex, float specular = 0.1f, float shininess = 16f) =>
        new() { Color = ParseHex(hex), Specular = specular, Shininess = shininess };

    public static Vector4 ParseHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        }

        if (digits.Length == 6)
        {
            value = (value << 8) | 0xff;
        }

        return new Vector4((value >> 24) & 0xff, (value >> 16) & 0xff, (value >> 8) & 0xff, value & 0xff) / 255f;
    }
}
