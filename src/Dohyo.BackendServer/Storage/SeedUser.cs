namespace Dohyo.BackendServer.Storage;

/// <summary>A user for bulk loading (load tests, imports): no password, no sessions.</summary>
internal sealed record SeedUser(string FullName, string Email, long Coin, long TotalWin, long TotalMatchPlayed, long CreatedAt);
