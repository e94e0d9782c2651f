namespace Dohyo.Game.Platform.Devices;

/// <summary>The headless web opener: opens nothing and keeps every address it was handed, for tests.</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}
