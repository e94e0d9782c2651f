/*
 * Pins how hex strings turn into RGBA vectors, which strings throw, and that materials compare by
 * value.
 */
using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The # is optional, and alpha is 1 unless a fourth byte gives it. For #336699, 0x33 is 51 and
    /// 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    public void Hex_colours_read_as_rgba_from_0_to_1(string hex, float r, float g, float b, float a)
    {
        var c = Material.ParseHex(hex);
        Assert.Equal(r, c.X, 4);
        Assert.Equal(g, c.Y, 4);
        Assert.Equal(b, c.Z, 4);
        Assert.Equal(a, c.W, 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("#1234567")]
    public void A_malformed_colour_is_refused(string hex) => Assert.Throws<FormatException>(() => Material.ParseHex(hex));

    [Fact]
    public void Equal_materials_compare_equal_so_renderers_can_batch_them()
    {
        Assert.Equal(Material.Hex("#808080", 0.2f, 10f), Material.Hex("#808080", 0.2f, 10f));
        // Only Emission differs on the copy, so that member alone must break equality.
        Assert.NotEqual(Material.Hex("#808080"), Material.Hex("#808080") with { Emission = 0.5f });
        Assert.Equal(new Vector4(1, 1, 1, 1), Material.Default.Color);
    }
}
