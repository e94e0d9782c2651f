/*
 * Checks the canvas scale that UiScale.Compute derives from a reference size, a window size and a
 * match value, and the canvas size that follows from it. Match 0 follows the width and 1 the
 * height.
 */
using System.Numerics;
using Dohyo.Desktop.Ui;

namespace Dohyo.Desktop.Tests.Ui;

public class UiScaleTests
{
    private static readonly Vector2 _reference = new(1920, 1080);

    /// <summary>
    /// For 1920x540 the ratios are 1 and 0.5; halfway gives their geometric mean, 0.7071. The tiny
    /// window would fall below the minimum and is held there.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    [InlineData(100, 100, 0.5f, UiScale.MinimumScale)]
    public void The_canvas_scales_uniformly_between_width_and_height(float width, float height, float match, float expected) =>
        Assert.Equal(expected, UiScale.Compute(_reference, new Vector2(width, height), match), 4);

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -5)]
    [InlineData(float.NaN, 720)]
    public void A_degenerate_window_keeps_scale_one(float width, float height) =>
        Assert.Equal(1f, UiScale.Compute(_reference, new Vector2(width, height), 0.5f));

    [Fact]
    public void The_canvas_a_window_shows_is_its_size_in_reference_units()
    {
        // The scale is 0.6667, and 1280 / 0.6667 gives 1920 again.
        var scale = UiScale.Compute(_reference, new Vector2(1280, 720), 0.5f);
        Assert.Equal(new Vector2(1920, 1080), UiScale.CanvasSize(new Vector2(1280, 720), scale));
    }
}
