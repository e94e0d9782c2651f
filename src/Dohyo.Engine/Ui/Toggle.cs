using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>An on/off switch (a check box); in a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Widget? _checkmark;

    public UiEvent<bool> ValueChanged { get; } = new();

    /// <summary>Setting it raises <see cref="ValueChanged"/> when the value changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true, fromGroup: false);
    }

    /// <summary>A widget (the tick) that is enabled exactly while the toggle is on.</summary>
    public Widget? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null)
            {
                value.Enabled = _isOn;
            }
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            if (value is null)
            {
                return;
            }

            value.Add(this);
            if (_isOn)
            {
                value.TurnedOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false, fromGroup: false);

    protected internal override void PointerClick(in PointerEvent pointer) => IsOn = !_isOn;

    internal void SetIsOn(bool value, bool notify, bool fromGroup)
    {
        if (!fromGroup && _group is not null && !value && _isOn && !_group.AllowSwitchOff)
        {
            // the last toggle of a group that must keep one on stays on
            return;
        }

        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (!_checkmark.IsMissing())
        {
            _checkmark.Enabled = value;
        }

        if (value && !fromGroup)
        {
            _group?.TurnedOn(this);
        }

        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }
}
