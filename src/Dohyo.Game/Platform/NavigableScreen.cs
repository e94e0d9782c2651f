using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Platform;

/// <summary>
/// Marks a screen (or popup, or overlay) for the keyboard and the gamepad: which control Enter presses,
/// which one Escape presses, and how high it lies among the screens shown together.
/// </summary>
public sealed class NavigableScreen : Component
{
    private static readonly ContextStatic<List<NavigableScreen>> _enabled = new(() => []);

    /// <summary>Screens of a higher layer lie over lower ones: popups over screens, the loading overlay over all.</summary>
    public int Layer;

    /// <summary>Pressed by Enter (or the gamepad's confirm) when the cursor is not on another button.</summary>
    public Button? Submit;

    /// <summary>Pressed by Escape (or the gamepad's back button).</summary>
    public Button? Back;

    /// <summary>While this screen is on top, keys do nothing (a loading overlay).</summary>
    public bool BlocksKeys;

    /// <summary>The screens enabled on active objects, in the order they came up; the navigator looks here instead of through the whole scene.</summary>
    internal static List<NavigableScreen> Shown => _enabled.Value;

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);
}
