namespace Dohyo.Engine.Ui;

/// <summary>
/// A widget the player works with the pointer (button, toggle, slider …). Pointer events on
/// it, or on a widget below it in the object tree (its picture, its label), reach it. A
/// non-interactable one still swallows them, without reacting.
/// </summary>
public abstract class Selectable : Widget
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                CancelPress();
            }
        }
    }

    /// <summary>True from a pointer going down on it until that pointer comes up.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, active and enabled.</summary>
    public bool IsInteractive => _interactable && IsActiveAndEnabled;

    public UiColor NormalTint { get; set; } = UiColor.White;

    public UiColor PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public UiColor DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint for its state now, which the host multiplies into the pictures of its object.</summary>
    public UiColor Tint => !_interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected internal virtual void PointerDown(in PointerEvent pointer)
    {
    }

    protected internal virtual void PointerDrag(in PointerEvent pointer)
    {
    }

    protected internal virtual void PointerUp(in PointerEvent pointer)
    {
    }

    protected internal virtual void PointerClick(in PointerEvent pointer)
    {
    }

    /// <summary>The press ended without a pointer up (the widget was disabled or hidden while held).</summary>
    protected internal virtual void PressCancelled()
    {
    }

    protected internal override void OnDisable() => CancelPress();

    private void CancelPress()
    {
        if (IsPressed)
        {
            Context.System<UiSystem>().CancelPress(this);
        }
    }
}
