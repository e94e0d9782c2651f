namespace Dohyo.Engine.Ui;

/// <summary>
/// A choice among texts. A click opens the list under the rect (one option per
/// <see cref="OptionHeight"/>); a click on an option chooses it and closes the list; a
/// pointer down anywhere else closes it and is swallowed. The host draws the open list on
/// top of everything (<see cref="UiSystem.OpenDropdown"/>).
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    public UiEvent<int> ValueChanged { get; } = new();

    /// <summary>The option texts; change them and the value stays within them on its next set.</summary>
    public List<string> Options { get; } = [];

    /// <summary>Index of the chosen option; setting it clamps to the options and raises <see cref="ValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The chosen option's text, or empty with no options.</summary>
    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public bool IsOpen { get; private set; }

    /// <summary>Height of one option row of the open list in canvas units; 0 uses the rect's height.</summary>
    public float OptionHeight { get; set; }

    public float FontSize { get; set; } = 32f;

    public UiColor TextColor { get; set; } = UiColor.Black;

    public UiColor ListColor { get; set; } = UiColor.White;

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Opens the option list (closing any other open one).</summary>
    public void Show()
    {
        if (IsOpen || !IsActiveAndEnabled)
        {
            return;
        }

        IsOpen = true;
        Context.System<UiSystem>().Opened(this);
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        Context.System<UiSystem>().Closed(this);
    }

    /// <summary>The rect of option row <paramref name="index"/> of the open list, in canvas units.</summary>
    public Rect GetOptionCanvasRect(int index)
    {
        var rect = CanvasRect;
        var height = OptionHeight > 0f ? OptionHeight : rect.Height;
        return new Rect(rect.X, rect.Bottom + (index * height), rect.Width, height);
    }

    public Rect GetOptionScreenRect(int index) => GetOptionCanvasRect(index).Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>The option row under a screen point of the open list, or -1.</summary>
    public int OptionAt(System.Numerics.Vector2 screenPoint)
    {
        if (!IsOpen)
        {
            return -1;
        }

        for (var i = 0; i < Options.Count; i++)
        {
            if (GetOptionScreenRect(i).Contains(screenPoint))
            {
                return i;
            }
        }

        return -1;
    }

    protected internal override void PointerClick(in PointerEvent pointer)
    {
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void SetValue(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
        {
            return;
        }

        _value = value;
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }
}
