namespace Dohyo.Desktop.Input;

/// <summary>
/// Which action button a widget is, read from its object's name as the fight layout names them
/// ("punchButton", "GrabPunch Button", "grab_and_throw") so keys and gamepad buttons can press it.
/// </summary>
public static class ActionButtons
{
    public static InputAction ActionFor(string objectName)
    {
        Span<char> letters = stackalloc char[Math.Min(objectName.Length, 64)];
        var length = 0;
        foreach (var c in objectName)
        {
            if (char.IsAsciiLetter(c) && length < letters.Length)
            {
                letters[length++] = char.ToLowerInvariant(c);
            }
        }

        var name = letters[..length];
        if (name.EndsWith("button"))
        {
            name = name[..^"button".Length];
        }
        else if (name.EndsWith("btn"))
        {
            name = name[..^"btn".Length];
        }

        return name switch
        {
            "punch" => InputAction.Punch,
            "kick" => InputAction.Kick,
            "shield" or "block" => InputAction.Shield,
            "grab" => InputAction.Grab,
            "grabpunch" => InputAction.GrabPunch,
            "grabandthrow" or "grabthrow" or "throw" => InputAction.GrabAndThrow,
            _ => InputAction.None,
        };
    }
}
