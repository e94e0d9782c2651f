namespace Dohyo.Game.Platform.Devices;

/// <summary>The headless clipboard: keeps the text and every text the game copied, for tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _copied = [];
    private string _text = "";

    /// <summary>Every text copied, oldest first.</summary>
    public IReadOnlyList<string> Copied => _copied;

    public string GetText() => _text;

    public void SetText(string text)
    {
        _text = text;
        _copied.Add(text);
    }
}
