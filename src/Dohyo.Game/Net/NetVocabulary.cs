namespace Dohyo.Game.Net;

/// <summary>What peers of a match say to each other: player property keys, remote calls and spawn template names.</summary>
public static class NetVocabulary
{
    /// <summary>Player property: the display name (any value, read as text).</summary>
    public const string Name = "Name";

    /// <summary>Player property: the character index, a 32-bit integer 0 to 4.</summary>
    public const string CharacterIndex = "CharacterIndex";

    /// <summary>Player property: "false" for a human, "True" for the bot.</summary>
    public const string Isbot = "Isbot";

    /// <summary>Player property: the seat, a 32-bit integer 0 or 1.</summary>
    public const string GameId = "gameID";

    /// <summary>Player property: the health of the player's fighter, a 32-bit integer 0 to 100.</summary>
    public const string Health = "Health";

    /// <summary>Remote call: round one begins on every peer.</summary>
    public const string MatchStart = "MatchStart";

    /// <summary>The human fighters' spawn templates, by character index.</summary>
    public static IReadOnlyList<string> FighterTemplates { get; } = ["NetFighter 01", "NetFighter 02", "NetFighter 03", "NetFighter 04", "NetFighter 05"];

    /// <summary>The computer opponent's spawn templates, by character index.</summary>
    public static IReadOnlyList<string> ComputerFighterTemplates { get; } = ["NetFighter 01 AI", "NetFighter 02 AI", "NetFighter 03 AI", "NetFighter 04 AI", "NetFighter 05 AI"];
}
