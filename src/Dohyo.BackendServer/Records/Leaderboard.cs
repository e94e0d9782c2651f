/*
 * Carries one single entry beside a list of entries; both start as empty objects, so neither is
 * null when left unset.
 */
namespace Dohyo.BackendServer.Records;

/// <summary>Answer of the leaderboard.</summary>
internal sealed class Leaderboard : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public LeaderboardEntry Myleatherboard { get; set; } = new();

    public List<LeaderboardEntry> Leatherboard { get; set; } = [];
}
