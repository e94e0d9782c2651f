namespace Dohyo.BackendServer.Storage;

/// <summary>Everything the backend keeps. Every change that touches coins is one transaction with its ledger entry.</summary>
internal interface IBackendStore : IAsyncDisposable
{
    /// <summary>Applies the schema migrations that are not applied yet; <paramref name="now"/> is the time of the upgrade.</summary>
    Task MigrateAsync(long now, CancellationToken cancellationToken);

    /// <summary>Creates the account; null when its e-mail or provider id already has one.</summary>
    Task<long?> CreateUserAsync(NewUser user);

    Task<UserRow?> FindUserByEmailAsync(string emailKey);

    Task<UserRow?> FindUserBySourceAsync(string source, string sourceId);

    Task<UserRow?> FindUserByIdAsync(long id);

    /// <summary>
    /// Starts a session; with <paramref name="maxSessions"/> above 0 the account keeps at most that many, ending the
    /// ones used longest ago.
    /// </summary>
    Task CreateSessionAsync(string tokenHash, long userId, long now, int maxSessions);

    /// <summary>The session's user, or null when there is no such session or it was last used at or before <paramref name="idleBefore"/>.</summary>
    Task<SessionUser?> GetSessionUserAsync(string tokenHash, string today, long idleBefore);

    /// <summary>Records a use of the session.</summary>
    Task TouchSessionAsync(string tokenHash, long now);

    /// <summary>
    /// Deletes, in short batches, sessions last used at or before <paramref name="idleBefore"/>, spent recovery codes
    /// and reset keys, and failed log-ins whose window began at or before <paramref name="failuresBefore"/> and whose
    /// lock is over; answers the sessions deleted.
    /// </summary>
    Task<long> DeleteExpiredAsync(long now, long idleBefore, long failuresBefore);

    Task<bool> DeleteSessionAsync(string tokenHash);

    /// <summary>Sets the password hash; with <paramref name="endSessions"/> every session of the account ends.</summary>
    Task SetPasswordAsync(long userId, string passwordHash, bool endSessions);

    /// <summary>The failed log-ins on record for the account from <paramref name="address"/> and, since after <paramref name="windowStart"/>, from anywhere.</summary>
    Task<LoginThrottle> LoginThrottleAsync(long userId, string address, long windowStart);

    /// <summary>
    /// Counts a failed log-in for the account and address and for the account alone, each in a window that is new
    /// when the last began at or before <paramref name="windowStart"/>; returns true when this failure locked the
    /// address out of the account.
    /// </summary>
    Task<bool> RecordFailedLoginAsync(long userId, string address, long now, long windowStart, int threshold, long lockMs);

    /// <summary>Forgets the failed log-ins of the account from that address.</summary>
    Task ClearFailedLoginsAsync(long userId, string address);

    /// <summary>Credits the bonus once per day; null when today's bonus was already taken.</summary>
    Task<UserRow?> ClaimDailyBonusAsync(long userId, string day, int amount, int clientAmount, long now);

    Task<UserRow> ReportMatchAsync(long userId, bool won, int claimed, int credited, long now);

    Task<(BuyOutcome Outcome, PurchaseRow? Purchase)> BuyAsync(long userId, int productId, string name, string height, string weight, int price, long now);

    Task<IReadOnlyList<PurchaseRow>> ListPurchasesAsync(long userId);

    /// <summary>The best players, the shared guest account left out: most wins, then fewest matches played, then earliest account.</summary>
    Task<IReadOnlyList<UserRow>> TopAsync(int count);

    /// <summary>
    /// The user's place, from 1: one more than the players ahead on wins and matches. Players level on both
    /// share a place (the table lists them by account age).
    /// </summary>
    Task<long> RankOfAsync(UserRow user);

    /// <summary>Player counts per (wins, matches), best first: more wins, then fewer matches.</summary>
    Task<IReadOnlyList<(long Wins, long Matches, long Users)>> StandingsAsync();

    /// <summary>
    /// Counts a code request of the user in the account's window (a new window when the last began at or before
    /// <paramref name="windowStart"/>); within <paramref name="maxCodes"/> the code replaces any earlier one, past
    /// it nothing is stored and the answer is false.
    /// </summary>
    Task<bool> SaveRecoveryCodeAsync(long userId, string codeHash, long expiresAt, long now, long windowStart, int maxCodes);

    /// <summary>
    /// Spends one attempt on the user's live code and one of the account's tries in its window; when both were
    /// left and the code matches, the code is used up and the reset key stored.
    /// </summary>
    Task<bool> MatchRecoveryCodeAsync(long userId, string codeHash, int maxAttempts, long now, string keyHash, long keyExpiresAt,
        long windowStart, int maxTries);

    /// <summary>Uses up a live reset key, sets the password and ends every session; false when the key is not live.</summary>
    Task<bool> ResetPasswordAsync(string keyHash, long now, string passwordHash);

    /// <summary>Loads users in one transaction with one prepared statement.</summary>
    Task BulkInsertUsersAsync(IEnumerable<SeedUser> users, Action<long>? progress = null);

    /// <summary>Coin changes of a user, oldest first: (delta, balance after, reason).</summary>
    Task<IReadOnlyList<(long Delta, long Balance, string Reason)>> LedgerAsync(long userId);
}
