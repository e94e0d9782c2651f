/*
 * Checks the two pure calculations behind the 3D pass: which resolution scale to use, and the
 * pixel size of the target at that scale.
 */
using Dohyo.Desktop.Graphics;

namespace Dohyo.Desktop.Tests.Graphics;

public class ScenePassTests
{
    /// <summary>
    /// A setting counts only if it is a number in the accepted range: "0.1", "2" and "fast" fall
    /// back to the choice made from the renderer.
    /// </summary>
    [Theory]
    [InlineData(true, null, ScenePass.SoftwareScale)]
    [InlineData(false, null, 1f)]
    [InlineData(true, "1", 1f)]
    [InlineData(false, "0.5", 0.5f)]
    [InlineData(true, "0.1", ScenePass.SoftwareScale)]
    [InlineData(true, "2", ScenePass.SoftwareScale)]
    [InlineData(false, "fast", 1f)]
    public void The_3D_resolution_drops_on_a_software_renderer_unless_set(bool software, string? setting, float scale) =>
        Assert.Equal(scale, ScenePass.ChooseScale(software, setting));

    /// <summary>
    /// Without a setting the lower of quality and renderer scale wins; a valid setting overrides
    /// both, even upwards from 0.5 to 0.9.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0.5f, 0.5f)]
    [InlineData(true, null, 0.5f, 0.5f)]
    [InlineData(true, null, 1f, ScenePass.SoftwareScale)]
    [InlineData(false, "0.9", 0.5f, 0.9f)]
    public void The_quality_level_lowers_the_3D_resolution_and_the_variable_still_decides(bool software, string? setting, float quality, float scale) =>
        Assert.Equal(scale, ScenePass.ChooseScale(software, setting, quality));

    /// <summary>
    /// 1280 × 0.75 = 960 and 720 × 0.75 = 540; a 1 × 1 window stays at one pixel instead of
    /// shrinking to zero.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1, 1, 0.25f, 1, 1)]
    public void The_target_keeps_the_windows_shape(int width, int height, float scale, int w, int h) =>
        Assert.Equal((w, h), ScenePass.TargetSize(width, height, scale));
}
