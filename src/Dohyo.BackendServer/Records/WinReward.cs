/*
 * Returns the user's figures with the outcome; unless assigned, UpdatedGameData is a zeroed
 * UserFigures, not null.
 */
namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a match report.</summary>
internal sealed class WinReward : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public UserFigures UpdatedGameData { get; set; } = new();
}
