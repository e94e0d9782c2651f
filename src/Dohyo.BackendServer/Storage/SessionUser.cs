namespace Dohyo.BackendServer.Storage;

/// <summary>The user behind a session, with the day-bonus facts the details read needs.</summary>
internal sealed record SessionUser(UserRow User, bool ClaimedToday, long ClaimCount);
