using Dohyo.Engine.Ui;

namespace Dohyo.Desktop.Input;

/// <summary>
/// Which action button a widget is, read from the handler operations the layout bound to it
/// (<c>punchButton.Click.AddListener(ui.OnClickPunchButton)</c>), so keys and gamepad buttons press the
/// button the game itself wired to the action, whatever the object is called.
/// </summary>
public static class ActionButtons
{
    /// <summary>
    /// The operations behind each action: the handler a button's click calls, and for the held shield the
    /// handlers of its press and release, directly or through the shield button adapter.
    /// </summary>
    public static IReadOnlyList<(InputAction Action, string Operation)> Operations { get; } =
    [
        (InputAction.Punch, "OnClickPunchButton"),
        (InputAction.Kick, "OnClickKickButton"),
        (InputAction.Shield, "OnClickShieldButton"),
        (InputAction.Shield, "OnClickShildRelese"),
        (InputAction.Shield, "OnShieldClick"),
        (InputAction.Shield, "OnShieldUnselected"),
        (InputAction.Grab, "OnClickGrabButton"),
        (InputAction.Release, "OnClickReleaseButton"),
        (InputAction.GrabPunch, "OnClickGrabPunchButton"),
        (InputAction.GrabAndThrow, "OnClickGrabAndThrowButton"),
    ];

    /// <summary>The action whose operation the button's click, press or release is bound to, or none.</summary>
    public static InputAction ActionFor(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Click.ListenerCount == 0 && button.Press.ListenerCount == 0 && button.Release.ListenerCount == 0)
        {
            return InputAction.None;
        }

        foreach (var (action, operation) in Operations)
        {
            if (button.Click.IsBoundTo(operation) || button.Press.IsBoundTo(operation) || button.Release.IsBoundTo(operation))
            {
                return action;
            }
        }

        return InputAction.None;
    }
}
