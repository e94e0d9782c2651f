/*
 * Turns what raylib reports for the current window frame into one snapshot of text, edits, held
 * keys, actions and movement. Read empties the caller's frame, then fills it from pointer,
 * keyboard and pad in turn, passing mapped keys and buttons through Track. KeyMap decides which
 * control means which action and does the stick arithmetic. The reader remembers nothing between
 * calls: press and release edges come from raylib, so Read belongs once in each window frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Dohyo.Desktop.Input;

/// <summary>Reads raylib's mouse, keyboard and first gamepad into an <see cref="InputFrame"/>.</summary>
internal sealed class InputReader(KeyMap map)
{
    private static readonly (KeyboardKey Key, EditKey Edit)[] _editKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace),
        (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home),
        (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Tab, EditKey.Tab),
    ];

    /// <summary>How the gamepad walks the menus: the pad moves the cursor, A confirms, B and Start go back.</summary>
    private static readonly (GamepadButton Button, Dohyo.Engine.Input.Key Key)[] _padKeys =
    [
        (GamepadButton.LeftFaceUp, Dohyo.Engine.Input.Key.Up),
        (GamepadButton.LeftFaceDown, Dohyo.Engine.Input.Key.Down),
        (GamepadButton.RightFaceDown, Dohyo.Engine.Input.Key.Enter),
        (GamepadButton.RightFaceRight, Dohyo.Engine.Input.Key.Escape),
        (GamepadButton.MiddleRight, Dohyo.Engine.Input.Key.Escape),
    ];

    public KeyMap Map { get; } = map;

    /// <summary>While a text input has focus, letters type text instead of firing actions.</summary>
    public void Read(InputFrame frame, bool textFocused)
    {
        frame.Clear();
        frame.WindowFocused = Raylib.IsWindowFocused();
        frame.Pointer = Raylib.GetMousePosition();
        frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // GetCharPressed takes one character off raylib's queue and gives 0 once it is empty, so
        // the loop collects several typed within one frame. Without text focus they are dropped.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (textFocused)
            {
                frame.Typed.Add(c);
            }
        }

        if (textFocused)
        {
            foreach (var (key, edit) in _editKeys)
            {
                // IsKeyPressed covers the first press and IsKeyPressedRepeat the later repeats, so
                // a held Backspace goes on deleting.
                if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
                {
                    frame.Edits.Add(edit);
                }

                if (Raylib.IsKeyPressedRepeat(key) && EngineKeys.Of(key) is var engine and not Dohyo.Engine.Input.Key.None)
                {
                    frame.Repeated.Add(engine);
                }
            }
        }

        // InputFrame.Clear leaves KeysDown alone and the loop below only sets true, so without
        // this a key would stay down after its release.
        Array.Clear(frame.KeysDown);
        foreach (var (window, engine) in EngineKeys.All)
        {
            if (Raylib.IsKeyDown(window))
            {
                frame.KeysDown[(int)engine] = true;
            }
        }

        foreach (var key in Map.Keys)
        {
            var action = Map.ActionOf(key);
            var isLetter = key is >= KeyboardKey.A and <= KeyboardKey.Z;
            // Only letters are held back; with the default map Escape and Enter still give Back
            // and Confirm while the player types.
            if (textFocused && isLetter)
            {
                continue;
            }

            Track(frame, action, Raylib.IsKeyPressed(key), Raylib.IsKeyDown(key), Raylib.IsKeyReleased(key));
        }

        var keys = (0f, 0f);
        var anyKey = false;
        if (!textFocused)
        {
            var left = Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left);
            var right = Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right);
            var up = Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up);
            var down = Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down);
            anyKey = left || right || up || down;
            keys = KeyMap.KeyboardStick(left, right, up, down);
        }

        var stick = keys;
        var padActive = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var button in Map.Buttons)
            {
                Track(frame, Map.ActionOf(button), Raylib.IsGamepadButtonPressed(0, button), Raylib.IsGamepadButtonDown(0, button), Raylib.IsGamepadButtonReleased(0, button));
            }

            // Independent of the actions above: with the default map, holding A gives both Punch
            // and the engine's Enter.
            foreach (var (button, key) in _padKeys)
            {
                if (Raylib.IsGamepadButtonDown(0, button))
                {
                    frame.PadKeys.Add(key);
                }
            }

            var padX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var padY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            stick = KeyMap.CombineStick(keys, padX, padY);
            // CombineStick hands keys back unchanged inside the dead zone, so a difference means
            // the pad took over. With no keys, padX 0.6 and padY 0, stick X becomes (0.6 − 0.2) /
            // 0.8 = 0.5.
            padActive = stick != keys;
        }

        frame.Stick = new Vector2(stick.Item1, stick.Item2);
        frame.StickActive = anyKey || padActive;
    }

    /// <summary>
    /// Controls may share an action, as Enter and keypad Enter do. The sets keep it once, and one
    /// control can put it in Released while another keeps it in Held.
    /// </summary>
    private static void Track(InputFrame frame, InputAction action, bool pressed, bool down, bool released)
    {
        if (action == InputAction.None)
        {
            return;
        }

        if (pressed)
        {
            frame.Pressed.Add(action);
        }

        if (down)
        {
            frame.Held.Add(action);
        }

        if (released)
        {
            frame.Released.Add(action);
        }
    }
}
