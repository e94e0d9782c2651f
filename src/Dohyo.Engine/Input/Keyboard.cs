/*
 * Forwards each query to the input state of whichever game context is current at the time of the
 * call, keeping no state.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Input;

/// <summary>The current game's keyboard, for component code: <c>Keyboard.GetKeyDown(Key.Escape)</c>.</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => GameContext.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => GameContext.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => GameContext.Current.Input.GetKeyUp(key);
}
