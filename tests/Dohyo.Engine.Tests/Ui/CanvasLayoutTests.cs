/*
 * Checks how canvas units are derived from the screen and how rectangles are laid out in them.
 * Each test builds its own UiFixture, sets the inputs on the canvas, a UiRect or a Picture, and
 * reads the computed rectangle straight back without stepping a frame. Rectangles are in canvas
 * units with y growing downwards, and ScreenRect is the same area multiplied by the canvas scale.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

public class CanvasLayoutTests
{
    /// <summary>
    /// The blend between the two ratios is geometric, not linear: 1920×540 gives a width ratio of 1
    /// and a height ratio of 0.5, and a match of 0.5 yields √(1 × 0.5) ≈ 0.7071 instead of 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    public void Scale_follows_the_screen_against_the_reference_resolution(float width, float height, float match, float expected)
    {
        using var ui = new UiFixture();
        ui.Ui.ScreenSize = new Vector2(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(width, height) / expected, ui.Canvas.Size);
        Assert.Equal(new Vector2(100f, 50f), ui.Canvas.ScreenToCanvas(new Vector2(100f, 50f) * expected));
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.Canvas.ConstantScale = 2f;
        ui.Ui.ScreenSize = new Vector2(800f, 600f);

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(400f, 300f), ui.Canvas.Size);
    }

    /// <summary>
    /// SizeDelta is added to the span between the anchors. In the fourth row the span is 1920×1080,
    /// so (-40, -20) leaves 1880×1060, centred at (20, 10). In the last row the top edge is 1080 -
    /// 5 = 1075, and the height of 80 puts y at 995.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Rects => new()
    {
        // anchors, pivot, position, size delta → rect inside the 1920×1080 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(860f, 490f, 200f, 100f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(200f, 100f), new Rect(10f, 20f, 200f, 100f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -20f), new(200f, 100f), new Rect(1710f, 960f, 200f, 100f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -20f), new Rect(20f, 10f, 1880f, 1060f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -5f), new(0f, 80f), new Rect(0f, 995f, 1920f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivot_and_offsets_resolve_to_a_canvas_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UiFixture();
        var rect = new SceneObject("r", ui.CanvasObject).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        Assert.Equal(expected, rect.CanvasRect);
    }

    [Fact]
    public void A_child_resolves_inside_its_nearest_rect_parent_and_maps_to_screen_pixels()
    {
        using var ui = new UiFixture();
        ui.Ui.ScreenSize = new Vector2(960f, 540f);
        var panel = ui.Add<Picture>("panel", 100f, 100f, 400f, 200f);
        // This object has no UiRect, so the child must look past it and resolve against the panel.
        var between = new SceneObject("no rect", panel.SceneObject);
        var child = new SceneObject("child", between).AddComponent<UiRect>().Fill(10f, 20f, 30f, 40f);

        // The insets run left, top, right, bottom: x = 100 + 10, y = 100 + 20, width = 400 - 10 -
        // 30 and height = 200 - 20 - 40.
        Assert.Equal(new Rect(110f, 120f, 360f, 140f), child.CanvasRect);
        Assert.Equal(new Rect(55f, 60f, 180f, 70f), child.ScreenRect);
        Assert.Same(ui.Canvas, child.Canvas);
    }

    [Fact]
    public void Horizontal_and_vertical_fills_show_their_part_of_the_rect()
    {
        using var ui = new UiFixture();
        var bar = ui.Add<Picture>("bar", 0f, 0f, 200f, 100f);
        bar.FillMethod = FillMethod.Horizontal;
        // Out-of-range amounts are clamped when stored, so 1.5 reads back as 1.
        bar.FillAmount = 1.5f;
        Assert.Equal(1f, bar.FillAmount);

        bar.FillAmount = 0.25f;
        Assert.Equal(new Rect(0f, 0f, 50f, 100f), bar.FilledCanvasRect);
        bar.FillFromEnd = true;
        Assert.Equal(new Rect(150f, 0f, 50f, 100f), bar.FilledCanvasRect);

        bar.FillMethod = FillMethod.Vertical;
        bar.FillFromEnd = false;
        // A vertical fill starts at the bottom edge: a quarter of 100 is 25, so the strip begins
        // at y = 75.
        Assert.Equal(new Rect(0f, 75f, 200f, 25f), bar.FilledCanvasRect);

        bar.FillAmount = -1f;
        Assert.Equal(0f, bar.FillAmount);
    }
}
