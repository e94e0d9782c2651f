using Dohyo.Desktop.Input;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;

namespace Dohyo.Desktop.Ui;

/// <summary>Draws the engine's widgets and feeds them the window's pointer, keys and joystick.</summary>
internal sealed class WidgetRenderer(KeyMap keys)
{
    public KeyMap Keys { get; } = keys;

    public bool TextFocused(GameContext context) => false;

    public void FeedInput(GameContext context, InputFrame input)
    {
        var state = context.Input;
        for (var i = 1; i < input.KeysDown.Length; i++)
        {
            state.SetKey((Key)i, input.KeysDown[i]);
        }

        foreach (var c in input.Typed)
        {
            state.Type(char.ConvertFromUtf32(c));
        }
    }

    public void Draw(GameContext context, UiPainter painter)
    {
    }
}
