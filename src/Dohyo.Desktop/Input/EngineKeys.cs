/*
 * Translates raylib key codes into the engine's own key names. Build fills one table when the
 * class is initialised, and Of searches it for a single key. Code that needs the whole mapping can
 * walk All instead.
 */
using Dohyo.Engine.Input;
using Raylib_cs;

namespace Dohyo.Desktop.Input;

/// <summary>The window's keys that the engine knows, by the engine's name.</summary>
internal static class EngineKeys
{
    public static IReadOnlyList<(KeyboardKey Window, Key Engine)> All { get; } = Build();

    /// <summary>The engine key of a window key, or <see cref="Key.None"/>.</summary>
    public static Key Of(KeyboardKey window)
    {
        // Each window key occurs once in the table, so the first match is the only one.
        foreach (var (w, e) in All)
        {
            if (w == window)
            {
                return e;
            }
        }

        return Key.None;
    }

    private static List<(KeyboardKey, Key)> Build()
    {
        var keys = new List<(KeyboardKey, Key)>();
        // Adding an offset works only while both enums number their letters consecutively: i = 2
        // pairs C with C. The digit and function key loops rely on the same rule, ending at 9 and
        // F12.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        // These keys have no common run to count through, so they are paired by hand. Both Enter
        // keys map to Key.Enter, so an engine key does not identify a single window key.
        keys.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return keys;
    }
}
