namespace Dohyo.Desktop.Input;

/// <summary>Keys that edit text rather than type it.</summary>
internal enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
}
