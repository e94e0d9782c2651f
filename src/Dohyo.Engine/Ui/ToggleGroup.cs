/*
 * Turns the other toggles off when one comes on. Toggles join and leave through Toggle.Group, and
 * a toggle calls TurnedOn once its own on state is stored. The group answers through SetIsOn on
 * the others.
 */
namespace Dohyo.Engine.Ui;

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Core.Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                if (_toggles[i].IsOn)
                {
                    return _toggles[i];
                }
            }

            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        // Toggle.SetIsOn refuses to switch off while this is false, so it is lifted for the loop
        // and then restored.
        AllowSwitchOff = true;
        for (var i = 0; i < _toggles.Count; i++)
        {
            _toggles[i].IsOn = false;
        }

        AllowSwitchOff = allow;
    }

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var other = _toggles[i];
            if (other != toggle && other.IsOn)
            {
                // Passing fromGroup skips that refusal; the others raise ValueChanged before the
                // newly lit toggle does.
                other.SetIsOn(false, notify: true, fromGroup: true);
            }
        }
    }
}
