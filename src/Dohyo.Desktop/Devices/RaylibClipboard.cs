using Dohyo.Game.Platform.Devices;
using Raylib_cs;

namespace Dohyo.Desktop.Devices;

/// <summary>The window's clipboard (raylib's, so the window must be open; the game calls it on the window's thread).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
