namespace Dohyo.Game.Net;

/// <summary>
/// What peers of a match say to each other: player and room property keys, their fixed values,
/// remote calls and spawn template names. Both play modes speak it; offline the room service
/// answers locally.
/// </summary>
public static class NetVocabulary
{
    /// <summary>Player property: the display name (any value, read as text).</summary>
    public const string Name = "Name";

    /// <summary>Player property: the character index, a 32-bit integer 0 to 4.</summary>
    public const string CharacterIndex = "CharacterIndex";

    /// <summary>Player property: <see cref="HumanFlag"/> for a human, <see cref="BotFlag"/> for the bot.</summary>
    public const string Isbot = "Isbot";

    /// <summary>Player property: the seat, a 32-bit integer 0 or 1.</summary>
    public const string GameId = "gameID";

    /// <summary>Player property: the health of the player's fighter, a 32-bit integer 0 to 100.</summary>
    public const string Health = "Health";

    /// <summary>The bot flag of a human player; readers compare the text form exactly.</summary>
    public const string HumanFlag = "false";

    /// <summary>The bot flag of the bot player; note the capital, unlike <see cref="HumanFlag"/>.</summary>
    public const string BotFlag = "True";

    /// <summary>Room property: true on a random room (the one property the lobby lists).</summary>
    public const string IsRandom = "israndom";

    /// <summary>Room property: service time (a 32-bit float) at which a countdown began.</summary>
    public const string StartTime = "StartTime";

    /// <summary>Room property: its presence stops the waiting countdown; nobody writes it.</summary>
    public const string StopTime = "StopTime";

    /// <summary>Remote call: a peer that is not the master asks the master to assign the seats (all buffered via server).</summary>
    public const string MasterReciver = "MasterReciver";

    /// <summary>Remote call: every peer spawns its own fighter spawner (all via server).</summary>
    public const string AddCheracterToScene = "AddCheracterToScene";

    /// <summary>Remote call: round one begins on every peer (all).</summary>
    public const string MatchStart = "MatchStart";

    /// <summary>Remote call: the master asks the other peer of the pre-fight scene to answer (others).</summary>
    public const string RespondToMaster = "RespondToMaster";

    /// <summary>Remote call: both peers load the fight scene (all via server).</summary>
    public const string ReceiveResponse = "ReceiveResponse";

    /// <summary>Spawn template of a human player's fighter spawner.</summary>
    public const string FighterSpawner = "NetFighterSpawner";

    /// <summary>Spawn template of the computer opponent's fighter spawner.</summary>
    public const string ComputerFighterSpawner = "NetFighterSpawner AI";

    /// <summary>Name of the bot player that stands for the computer opponent in single player.</summary>
    public const string BotActorName = "SYSTEM";

    /// <summary>Actor number of the bot player.</summary>
    public const int BotActorNumber = 110;

    /// <summary>Display name of the bot player.</summary>
    public const string BotDisplayName = "System";

    /// <summary>The human fighters' spawn templates, by character index.</summary>
    public static IReadOnlyList<string> FighterTemplates { get; } = ["NetFighter 01", "NetFighter 02", "NetFighter 03", "NetFighter 04", "NetFighter 05"];

    /// <summary>The computer opponent's spawn templates, by character index.</summary>
    public static IReadOnlyList<string> ComputerFighterTemplates { get; } = ["NetFighter 01 AI", "NetFighter 02 AI", "NetFighter 03 AI", "NetFighter 04 AI", "NetFighter 05 AI"];
}
