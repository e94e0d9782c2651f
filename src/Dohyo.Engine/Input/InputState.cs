using System.Text;

namespace Dohyo.Engine.Input;

/// <summary>
/// Keyboard state of one game for the current frame, fed by the host (or a test) before the
/// frame runs. Escape is the back key.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly StringBuilder _typed = new();

    /// <summary>Text typed this frame (characters, not keys), for the focused text input.</summary>
    public string TypedText => _typed.ToString();

    public bool HasTypedText => _typed.Length > 0;

    public bool AnyKeyDown { get; private set; }

    public bool GetKey(Key key) => _down[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool BackPressed => GetKeyDown(Key.Escape);

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (_down[i] == down)
        {
            return;
        }

        _down[i] = down;
        if (down)
        {
            _pressed[i] = true;
            AnyKeyDown = true;
        }
        else
        {
            _released[i] = true;
        }
    }

    public void Type(string text) => _typed.Append(text);

    /// <summary>Clears this frame's edges (went down, came up, typed text); keys held stay held.</summary>
    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _typed.Clear();
        AnyKeyDown = false;
    }
}
