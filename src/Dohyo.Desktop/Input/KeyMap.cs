using Raylib_cs;

namespace Dohyo.Desktop.Input;

/// <summary>
/// Which keyboard keys and gamepad buttons trigger the action buttons, and the key caption each button shows.
/// Movement is separate: WASD, the arrow keys and the left stick all feed the on-screen joystick.
/// </summary>
public sealed class KeyMap
{
    private readonly Dictionary<KeyboardKey, InputAction> _keys;
    private readonly Dictionary<GamepadButton, InputAction> _buttons;

    public KeyMap(IReadOnlyDictionary<KeyboardKey, InputAction> keys, IReadOnlyDictionary<GamepadButton, InputAction> buttons)
    {
        _keys = new Dictionary<KeyboardKey, InputAction>(keys);
        _buttons = new Dictionary<GamepadButton, InputAction>(buttons);
    }

    /// <summary>
    /// Punch, kick and shield under the right hand's home row, grab and its follow-ups above them, the
    /// release next to them; the face buttons of a gamepad in the same roles, the right shoulder for the held
    /// shield, the left ones for the throw and the release.
    /// </summary>
    public static KeyMap Default { get; } = new(
        new Dictionary<KeyboardKey, InputAction>
        {
            [KeyboardKey.J] = InputAction.Punch,
            [KeyboardKey.K] = InputAction.Kick,
            [KeyboardKey.L] = InputAction.Shield,
            [KeyboardKey.I] = InputAction.Grab,
            [KeyboardKey.U] = InputAction.GrabPunch,
            [KeyboardKey.O] = InputAction.GrabAndThrow,
            [KeyboardKey.P] = InputAction.Release,
            [KeyboardKey.Escape] = InputAction.Back,
            [KeyboardKey.Enter] = InputAction.Confirm,
            [KeyboardKey.KpEnter] = InputAction.Confirm,
        },
        new Dictionary<GamepadButton, InputAction>
        {
            [GamepadButton.RightFaceDown] = InputAction.Punch,
            [GamepadButton.RightFaceRight] = InputAction.Kick,
            [GamepadButton.RightTrigger1] = InputAction.Shield,
            [GamepadButton.RightFaceLeft] = InputAction.Grab,
            [GamepadButton.RightFaceUp] = InputAction.GrabPunch,
            [GamepadButton.LeftTrigger1] = InputAction.GrabAndThrow,
            [GamepadButton.LeftTrigger2] = InputAction.Release,
            [GamepadButton.MiddleRight] = InputAction.Back,
        });

    public IEnumerable<KeyboardKey> Keys => _keys.Keys;

    public IEnumerable<GamepadButton> Buttons => _buttons.Keys;

    public InputAction ActionOf(KeyboardKey key) => _keys.GetValueOrDefault(key, InputAction.None);

    public InputAction ActionOf(GamepadButton button) => _buttons.GetValueOrDefault(button, InputAction.None);

    /// <summary>The first key bound to the action, as a button caption ("J"), or empty when none is.</summary>
    public string CaptionOf(InputAction action)
    {
        foreach (var (key, bound) in _keys)
        {
            if (bound == action)
            {
                return Caption(key);
            }
        }

        return string.Empty;
    }

    public static string Caption(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        KeyboardKey.Space => "Space",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        _ => key.ToString(),
    };

    /// <summary>
    /// The joystick position the movement keys ask for: each axis −1, 0 or 1, the diagonal scaled to length 1.
    /// Opposite keys cancel out.
    /// </summary>
    public static (float X, float Y) KeyboardStick(bool left, bool right, bool up, bool down)
    {
        var x = (right ? 1f : 0f) - (left ? 1f : 0f);
        var y = (up ? 1f : 0f) - (down ? 1f : 0f);
        if (x != 0 && y != 0)
        {
            x *= MathF.Sqrt(0.5f);
            y *= MathF.Sqrt(0.5f);
        }

        return (x, y);
    }

    /// <summary>
    /// Combines the keyboard and a gamepad stick: a stick past its dead zone wins, its length limited to 1 and
    /// rescaled so movement starts smoothly at the edge of the dead zone. Stick Y points down, as gamepads report it.
    /// </summary>
    public static (float X, float Y) CombineStick((float X, float Y) keys, float padX, float padY, float deadZone = 0.2f)
    {
        var length = MathF.Sqrt((padX * padX) + (padY * padY));
        if (float.IsNaN(length) || length <= deadZone)
        {
            return keys;
        }

        var scaled = Math.Clamp((length - deadZone) / (1f - deadZone), 0f, 1f) / length;
        return (padX * scaled, -padY * scaled);
    }
}
