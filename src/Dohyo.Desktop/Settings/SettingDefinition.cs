using Dohyo.Game;

namespace Dohyo.Desktop.Settings;

/// <summary>
/// One setting of the game: its key in the settings file, its DOHYO_* variable and its flag, what it expects,
/// and how a value that meets that lands in <see cref="GameSettings"/>.
/// </summary>
internal sealed class SettingDefinition
{
    public required string Key { get; init; }

    public required string Description { get; init; }

    /// <summary>What a value must be, as a message says it: "six decimal digits".</summary>
    public required string Expected { get; init; }

    /// <summary>A true-or-false setting (a JSON boolean in the file; true/false, yes/no, on/off or 1/0 elsewhere).</summary>
    public bool IsSwitch { get; init; }

    /// <summary>Never printed: not its value in a message, not its default in the help.</summary>
    public bool IsSecret { get; init; }

    /// <summary>The settings with this value set, or null when the value is not what the setting expects.</summary>
    public required Func<GameSettings, string, GameSettings?> Apply { get; init; }

    /// <summary>The value as the help shows it.</summary>
    public required Func<GameSettings, string> Show { get; init; }

    public string EnvironmentVariable => "DOHYO_" + Key.ToUpperInvariant().Replace('-', '_');

    public string Flag => "--" + Key;
}
