namespace Dohyo.Engine.Ui;

/// <summary>
/// A sprite (or, with no sprite, a plain rectangle) tinted by a colour, of which the fill
/// amount shows a part: health bars, timers, portraits.
/// </summary>
public sealed class Picture : Widget
{
    private float _fillAmount = 1f;

    /// <summary>The id of the sprite the host draws; null or empty for a plain coloured rectangle.</summary>
    public string? SpriteId { get; set; }

    /// <summary>A decoded image or a camera's render texture to show instead of the sprite, stretched over the rect (fitted inside it with <see cref="PreserveAspect"/>).</summary>
    public Rendering.Texture? Texture { get; set; }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>The colour to draw: <see cref="Color"/> tinted by the state of a selectable on the same object (pressed, not interactable).</summary>
    public UiColor DrawColor => GetComponent<Selectable>() is { Enabled: true } selectable ? Color * selectable.Tint : Color;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the picture shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right (horizontal) or from the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    public bool Clockwise { get; set; } = true;

    /// <summary>Keep the sprite's own aspect inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the rect that shows, in canvas units, for none, horizontal and vertical fills (radial gives the whole rect).</summary>
    public Rect FilledCanvasRect => Filled(CanvasRect);

    /// <summary>The part of the rect that shows, in screen pixels.</summary>
    public Rect FilledScreenRect => Filled(ScreenRect);

    private Rect Filled(Rect rect)
    {
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var width = rect.Width * _fillAmount;
                return FillFromEnd ? rect with { X = rect.Right - width, Width = width } : rect with { Width = width };
            case FillMethod.Vertical:
                var height = rect.Height * _fillAmount;
                return FillFromEnd ? rect with { Height = height } : rect with { Y = rect.Bottom - height, Height = height };
            default:
                return rect;
        }
    }
}
