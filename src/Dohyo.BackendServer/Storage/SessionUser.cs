namespace Dohyo.BackendServer.Storage;

/// <summary>The user behind a live session, with the day-bonus facts the details read needs and when the session was last used.</summary>
internal sealed record SessionUser(UserRow User, bool ClaimedToday, long ClaimCount, long LastUsedAt);
