namespace Dohyo.Desktop.Input;

/// <summary>What a key or gamepad button stands for in the game.</summary>
public enum InputAction
{
    None,
    Punch,
    Kick,
    Shield,
    Grab,
    GrabPunch,
    GrabAndThrow,

    /// <summary>Lets go of a held opponent, when the layout has a control for it.</summary>
    Release,

    /// <summary>Escape: close the open panel, leave the screen, pause the match.</summary>
    Back,

    /// <summary>Enter: confirm the focused form.</summary>
    Confirm,
}
