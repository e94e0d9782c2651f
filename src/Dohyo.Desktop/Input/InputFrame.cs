using System.Numerics;

namespace Dohyo.Desktop.Input;

/// <summary>The input of one frame, read from the window before the game steps.</summary>
internal sealed class InputFrame
{
    public Vector2 Pointer { get; set; }

    /// <summary>Whether the window has the keyboard focus (the game hears of changes through its focus hooks).</summary>
    public bool WindowFocused { get; set; } = true;

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>Characters typed this frame, for the focused text input.</summary>
    public List<int> Typed { get; } = [];

    /// <summary>Editing keys pressed (or repeating) this frame: backspace, delete, arrows, home, end.</summary>
    public List<EditKey> Edits { get; } = [];

    /// <summary>Engine keys held down now, indexed by <see cref="Dohyo.Engine.Input.Key"/>.</summary>
    public bool[] KeysDown { get; } = new bool[Enum.GetValues<Dohyo.Engine.Input.Key>().Length];

    /// <summary>Editing keys held long enough to repeat this frame.</summary>
    public List<Dohyo.Engine.Input.Key> Repeated { get; } = [];

    /// <summary>Keys the gamepad holds for the menus: the pad's up and down, confirm (A) and back (B, Start).</summary>
    public HashSet<Dohyo.Engine.Input.Key> PadKeys { get; } = [];

    /// <summary>Actions whose key or button went down this frame.</summary>
    public HashSet<InputAction> Pressed { get; } = [];

    /// <summary>Actions whose key or button is held.</summary>
    public HashSet<InputAction> Held { get; } = [];

    /// <summary>Actions whose key or button came up this frame.</summary>
    public HashSet<InputAction> Released { get; } = [];

    /// <summary>Movement from WASD, the arrows and a gamepad's left stick: each axis −1 to 1, up positive.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Whether any movement key or the stick is in use, so the on-screen joystick follows it.</summary>
    public bool StickActive { get; set; }

    public void Clear()
    {
        Typed.Clear();
        Repeated.Clear();
        Edits.Clear();
        PadKeys.Clear();
        Pressed.Clear();
        Held.Clear();
        Released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Stick = Vector2.Zero;
        StickActive = false;
    }
}
