using System.Numerics;

namespace Dohyo.Engine.Ui;

/// <summary>
/// An on-screen stick with two axes from -1 to 1 (right and up are positive). Dragging from
/// its centre moves the knob up to <see cref="Radius"/>; inside the dead zone both axes read
/// 0; letting go returns them to 0. The host may also set it directly from keys or a pad.
/// </summary>
public sealed class Joystick : Selectable
{
    private int _heldBy = -1;

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>How far the knob travels, in canvas units; 0 uses half the rect's smaller side.</summary>
    public float Radius { get; set; }

    /// <summary>A fraction of the radius inside which the stick reads 0.</summary>
    public float DeadZone { get; set; }

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>The knob's offset from the centre in canvas units, Y down, as the host draws it.</summary>
    public Vector2 KnobOffset { get; private set; }

    /// <summary>True while a pointer drags it.</summary>
    public bool IsHeld => _heldBy >= 0;

    public string? BackgroundSpriteId { get; set; }

    public string? KnobSpriteId { get; set; }

    public UiColor Color { get; set; } = UiColor.White;

    public float EffectiveRadius
    {
        get
        {
            if (Radius > 0f)
            {
                return Radius;
            }

            var size = CanvasRect.Size;
            var half = Math.Min(size.X, size.Y) * 0.5f;
            return half > 0f ? half : 1f;
        }
    }

    /// <summary>Sets both axes (each clamped to -1..1, the pair to length 1), as keys or a gamepad would.</summary>
    public void SetValue(float horizontal, float vertical)
    {
        var value = new Vector2(Clamp(horizontal), Clamp(vertical));
        value = ApplyAxes(ClampLength(value));
        Horizontal = value.X;
        Vertical = value.Y;
        KnobOffset = new Vector2(value.X, -value.Y) * EffectiveRadius;
    }

    public void ResetValue()
    {
        Horizontal = 0f;
        Vertical = 0f;
        KnobOffset = Vector2.Zero;
    }

    protected internal override void PointerDown(in PointerEvent pointer)
    {
        _heldBy = pointer.PointerId;
        DragTo(pointer.CanvasPosition);
    }

    protected internal override void PointerDrag(in PointerEvent pointer) => DragTo(pointer.CanvasPosition);

    protected internal override void PointerUp(in PointerEvent pointer)
    {
        _heldBy = -1;
        ResetValue();
    }

    protected internal override void PressCancelled()
    {
        _heldBy = -1;
        ResetValue();
    }

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    private static Vector2 ClampLength(Vector2 value)
    {
        var length = value.Length();
        return length > 1f ? value / length : value;
    }

    private Vector2 ApplyAxes(Vector2 value) => Axes switch
    {
        JoystickAxes.HorizontalOnly => value with { Y = 0f },
        JoystickAxes.VerticalOnly => value with { X = 0f },
        _ => value,
    };

    private void DragTo(Vector2 canvasPoint)
    {
        var radius = EffectiveRadius;
        var offset = ApplyAxes(canvasPoint - CanvasRect.Center);
        var length = offset.Length();
        if (length > radius)
        {
            offset *= radius / length;
            length = radius;
        }

        KnobOffset = offset;
        if (length < DeadZone * radius)
        {
            Horizontal = 0f;
            Vertical = 0f;
            return;
        }

        Horizontal = offset.X / radius;
        Vertical = -offset.Y / radius;
    }
}
