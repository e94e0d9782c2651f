/*
 * Turns pointer positions into a number within a range and gives the host the geometry to draw it.
 * A press or drag becomes a fraction of the rect in DragTo, passes through NormalizedValue into
 * the range, and ends in SetValue, which stores it and notifies. The fill and handle are computed
 * from the stored value on each read, so they follow any change without a refresh call.
 */
using System.Numerics;

namespace Dohyo.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along
/// the rect. Values are clamped to the range, and rounded with <see cref="WholeNumbers"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> ValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Reapplies the current value so it moves into the new range: raising the minimum from
            // 0 to 5 under a maximum of 10 turns 3 into 5 and raises ValueChanged.
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Setting it raises <see cref="ValueChanged"/> when the clamped value changes.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so they read as 0. A reversed range works too:
        // from 10 to 0, the value 2.5 gives 0.75.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public UiColor TrackColor { get; set; } = UiColor.Gray;

    public UiColor FillColor { get; set; } = UiColor.White;

    public UiColor HandleColor { get; set; } = UiColor.White;

    /// <summary>The filled part of the track in canvas units (from the start of the direction to the handle).</summary>
    public Rect FillCanvasRect
    {
        get
        {
            var rect = CanvasRect;
            var t = NormalizedValue;
            // X and Y mark the top left corner, so fills growing leftwards or upwards must shift
            // the origin as well as the size.
            return Direction switch
            {
                SliderDirection.LeftToRight => rect with { Width = rect.Width * t },
                SliderDirection.RightToLeft => rect with { X = rect.Right - (rect.Width * t), Width = rect.Width * t },
                SliderDirection.TopToBottom => rect with { Height = rect.Height * t },
                _ => rect with { Y = rect.Bottom - (rect.Height * t), Height = rect.Height * t },
            };
        }
    }

    /// <summary>The centre of the handle in canvas units.</summary>
    public Vector2 HandleCanvasPosition
    {
        get
        {
            var rect = CanvasRect;
            var fill = FillCanvasRect;
            return Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(fill.Right, rect.Center.Y),
                SliderDirection.RightToLeft => new Vector2(fill.X, rect.Center.Y),
                SliderDirection.TopToBottom => new Vector2(rect.Center.X, fill.Bottom),
                _ => new Vector2(rect.Center.X, fill.Y),
            };
        }
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    protected internal override void PointerDown(in PointerEvent pointer) => DragTo(pointer.CanvasPosition);

    protected internal override void PointerDrag(in PointerEvent pointer) => DragTo(pointer.CanvasPosition);

    private void DragTo(Vector2 canvasPoint)
    {
        var rect = CanvasRect;
        // A rect with no extent along the direction gives 0 instead of dividing by zero.
        // RightToLeft with X 100 and width 200 puts a pointer at 150 at (300 - 150) / 200 = 0.75.
        // Beyond the ends the fraction leaves 0 to 1, and NormalizedValue clamps it.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => rect.Width > 0f ? (canvasPoint.X - rect.X) / rect.Width : 0f,
            SliderDirection.RightToLeft => rect.Width > 0f ? (rect.Right - canvasPoint.X) / rect.Width : 0f,
            SliderDirection.TopToBottom => rect.Height > 0f ? (canvasPoint.Y - rect.Y) / rect.Height : 0f,
            _ => rect.Height > 0f ? (rect.Bottom - canvasPoint.Y) / rect.Height : 0f,
        };
        NormalizedValue = t;
    }

    private void SetValue(float value, bool notify)
    {
        // NaN would pass through Math.Clamp and never equal the stored value.
        if (float.IsNaN(value))
        {
            value = _min;
        }

        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first;
        // this lets MinValue pass MaxValue while both are being changed.
        var low = Math.Min(_min, _max);
        var high = Math.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        // Stored before the event, so handlers reading Value see the new one.
        _value = value;
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }
}
