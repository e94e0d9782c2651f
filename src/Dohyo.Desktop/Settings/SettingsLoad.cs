using Dohyo.Game;

namespace Dohyo.Desktop.Settings;

/// <summary>The settings the game starts with, and one message for each value that was not taken.</summary>
internal sealed record SettingsLoad(GameSettings Settings, IReadOnlyList<string> Problems, string FilePath);
