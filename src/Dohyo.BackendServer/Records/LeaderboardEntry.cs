/*
 * Holds one player's identity, totals and rank as plain values; texts start empty and the nested
 * GetAuthId starts as a new object, not null.
 */
namespace Dohyo.BackendServer.Records;

internal sealed class LeaderboardEntry
{
    public int Id { get; set; }

    public string FullName { get; set; } = "";

    public string Email { get; set; } = "";

    public int TotalWin { get; set; }

    public int TotalMatchPlayed { get; set; }

    public int TotalLose { get; set; }

    public GetAuthId GetAuthId { get; set; } = new();

    public int Rank { get; set; }
}
