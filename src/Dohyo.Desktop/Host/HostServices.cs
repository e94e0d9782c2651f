using Dohyo.Desktop.Audio;
using Dohyo.Desktop.Input;

namespace Dohyo.Desktop.Host;

/// <summary>What the host hands to the game it runs: sound output, the key map and the log.</summary>
internal sealed record HostServices(AudioOutput Audio, KeyMap Keys, Action<string> Log);
