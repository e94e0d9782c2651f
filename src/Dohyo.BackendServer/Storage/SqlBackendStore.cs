/*
 * Runs the backend's accounts, sessions, coins, rankings and password recovery as SQL over
 * ADO.NET, leaving connections, migration texts and locking to a derived store. Public operations
 * open their own connection, reads through OpenAsync and writes through OpenWriterAsync, and build
 * statements with Command. Operations of several dependent steps share one transaction, which they
 * hand to private helpers such as CreditAsync and CountInWindowAsync. Races are settled in the
 * database: a unique key or a WHERE condition decides, and the affected rows or RETURNING value
 * tell the outcome. MigrateAsync has to finish before the other operations, since they rely on its
 * tables.
 */
using System.Data;
using System.Data.Common;

namespace Dohyo.BackendServer.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both take @name parameters, ON CONFLICT and RETURNING.
/// Coins only move through conditional updates inside a transaction with the ledger insert, so they never
/// go below zero however requests race.
/// </summary>
internal abstract class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// The order is a contract with ReadUser, which reads these 14 columns by position, 0 to 13. A
    /// column added in the middle shifts the later positions there, and one added at the end shifts
    /// the extra columns of GetSessionUserAsync. Prefixed splits the text on comma and space, so
    /// keep exactly that separator.
    /// </summary>
    private const string UserColumns =
        "id, full_name, email, username, password_hash, source, source_id, is_guest, coin, total_win, total_match_played, total_lose, status, created_at";

    /// <summary>Schema versions in order; version n is element n-1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>
    /// Opens a connection for the reading methods, and for writers too unless OpenWriterAsync is
    /// overridden. The caller owns the result and disposes it at the end of its method.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>
    /// A connection for statements that write. A store whose database takes one writer at a time hands it out to
    /// one caller at a time, so writers queue here instead of finding the database busy.
    /// </summary>
    protected virtual ValueTask<DbConnection> OpenWriterAsync() => OpenAsync();

    /// <summary>A command for the text; a store may hand out one it prepared before on the same connection.</summary>
    protected virtual DbCommand NewCommand(DbConnection connection, string sql)
    {
        // Command appends parameters to what this returns, and callers dispose it after use. An
        // override that reuses commands must therefore hand them out with no parameters left over
        // and let them survive that disposal.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Takes whatever lock keeps two starting servers from migrating at once.</summary>
    protected abstract Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Brings the database to version Migrations.Count. The pending versions and their records
    /// commit together, so a failure or cancellation halfway leaves the recorded version where it
    /// was.
    /// </summary>
    public async Task MigrateAsync(long now, CancellationToken cancellationToken)
    {
        await using var connection = await OpenWriterAsync();
        await using (var create = connection.CreateCommand())
        {
            // Created outside the transaction and only if absent, so the version query below finds
            // a table even on an empty database.
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)";
            await create.ExecuteNonQueryAsync(cancellationToken);
        }

        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The lock comes before the version is read. A second server that waited here then sees
        // the versions the first one applied and does not run them again.
        await LockMigrationsAsync(connection, transaction);
        long current;
        // MAX over an empty table is null, so COALESCE makes a new database version 0 and the loop
        // starts at version 1.
        await using (var read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"))
        {
            current = Convert.ToInt64(await read.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
        }

        // With version 4 recorded and 6 texts in the list, this runs versions 5 and 6, which are
        // elements 4 and 5. Applied versions are known only by number, so new ones belong at the
        // end of the list.
        for (var version = (int)current + 1; version <= Migrations.Count; version++)
        {
            var sql = Migrations[version - 1];
            await using (var apply = sql.Contains("@now", StringComparison.Ordinal)
                ? Command(connection, transaction, sql, ("now", now))
                : Command(connection, transaction, sql))
            {
                await apply.ExecuteNonQueryAsync(cancellationToken);
            }

            // Recorded in the same transaction as the change itself, so the number and the real
            // schema cannot drift apart.
            await using var record = Command(connection, transaction, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                ("v", version), ("t", now));
            await record.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Lets the unique indexes on email_key and on (source, source_id) decide whether the account
    /// is new, so two simultaneous sign-ups cannot both succeed. Null keys do not collide in a
    /// unique index, which lets several accounts exist without an e-mail key.
    /// </summary>
    public async Task<long?> CreateUserAsync(NewUser user)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The username is the e-mail key, or the e-mail as given when there is no key. Coins,
        // totals and counters are not listed and start from their column defaults.
        await using var insert = Command(connection, transaction,
            "INSERT INTO users (full_name, email, email_key, username, password_hash, source, client, source_id, is_guest, created_at) " +
            "VALUES (@n, @e, @k, @u, @p, @s, @c, @i, @g, @t) ON CONFLICT DO NOTHING RETURNING id",
            ("n", user.FullName), ("e", user.Email), ("k", user.EmailKey), ("u", user.EmailKey ?? user.Email), ("p", user.PasswordHash),
            ("s", user.Source), ("c", user.Client), ("i", user.SourceId), ("g", user.IsGuest ? 1 : 0), ("t", user.CreatedAt));
        var id = await insert.ExecuteScalarAsync();
        // DO NOTHING returns no row on a conflict, so a missing id means the account exists
        // already. Leaving without a commit rolls the transaction back.
        if (id is null or DBNull)
        {
            return null;
        }

        // A new player has 0 wins and 0 matches and is counted in that bucket of both tables.
        // Guests are not added here, in line with RebuildStandingsAsync, which leaves them out as
        // well.
        if (!user.IsGuest)
        {
            await AddToStandingAsync(connection, transaction, 0, 0, 1);
            await AddToWinStandingAsync(connection, transaction, 0, 1);
        }

        await transaction.CommitAsync();
        return Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches email_key exactly, so the caller must pass the key in the same form it was stored
    /// in. Accounts whose key is null cannot be found this way.
    /// </summary>
    public Task<UserRow?> FindUserByEmailAsync(string emailKey) =>
        FindUserAsync($"SELECT {UserColumns} FROM users WHERE email_key = @k", ("k", emailKey));

    /// <summary>
    /// The pair has a unique index, so at most one account matches.
    /// </summary>
    public Task<UserRow?> FindUserBySourceAsync(string source, string sourceId) =>
        FindUserAsync($"SELECT {UserColumns} FROM users WHERE source = @s AND source_id = @i", ("s", source), ("i", sourceId));

    public Task<UserRow?> FindUserByIdAsync(long id) =>
        FindUserAsync($"SELECT {UserColumns} FROM users WHERE id = @id", ("id", id));

    /// <summary>
    /// Inserts the new session and trims the account's others in one transaction, so the limit
    /// holds as soon as the session becomes visible.
    /// </summary>
    public async Task CreateSessionAsync(string tokenHash, long userId, long now, int maxSessions)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var insert = Command(connection, transaction,
            "INSERT INTO sessions (token_hash, user_id, created_at, last_used_at) VALUES (@h, @u, @t, @t)",
            ("h", tokenHash), ("u", userId), ("t", now)))
        {
            await insert.ExecuteNonQueryAsync();
        }

        // Zero or a negative limit skips the trimming, and the account may then hold any number of
        // sessions.
        if (maxSessions > 0)
        {
            // The new session is excluded by its hash and takes one place itself, so the others
            // get maxSessions - 1. With a limit of 3 the two most recently used others stay; with
            // a limit of 1 all others go. Creation time and then the hash settle ties, so the
            // choice is definite.
            await using var trim = Command(connection, transaction,
                "DELETE FROM sessions WHERE user_id = @u AND token_hash <> @h AND token_hash NOT IN " +
                "(SELECT token_hash FROM sessions WHERE user_id = @u AND token_hash <> @h ORDER BY last_used_at DESC, created_at DESC, token_hash LIMIT @k)",
                ("u", userId), ("h", tokenHash), ("k", maxSessions - 1));
            await trim.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// Reads the session, its user and the bonus state in one query. An unknown token and an idle
    /// session both give null, so the caller cannot tell them apart. Reading does not extend the
    /// session; TouchSessionAsync does that.
    /// </summary>
    public async Task<SessionUser?> GetSessionUserAsync(string tokenHash, string today, long idleBefore)
    {
        await using var connection = await OpenAsync();
        // The idle limit is strict: a session last used exactly at idleBefore is over.
        // DeleteExpiredAsync uses the opposite test, <=, so given the same limit it removes just
        // those this query refuses.
        await using var read = Command(connection, null,
            $"SELECT {Prefixed("u")}, u.bonus_day, u.bonus_days, s.last_used_at FROM sessions s JOIN users u ON u.id = s.user_id " +
            "WHERE s.token_hash = @h AND s.last_used_at > @i",
            ("h", tokenHash), ("i", idleBefore));
        await using var reader = await read.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            return null;
        }

        // Positions 14 to 16 are the three columns selected after the 14 user columns. The day is
        // compared as text, so today must have the same format as the day passed to
        // ClaimDailyBonusAsync.
        return new SessionUser(ReadUser(reader), Text(reader, 14) == today, Long(reader, 15), Long(reader, 16));
    }

    public async Task TouchSessionAsync(string tokenHash, long now)
    {
        await using var connection = await OpenWriterAsync();
        await using var touch = Command(connection, null, "UPDATE sessions SET last_used_at = @t WHERE token_hash = @h AND last_used_at < @t",
            ("t", now), ("h", tokenHash));
        await touch.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Runs four clean-ups one after the other, each in batches with no shared transaction. If one
    /// fails, the batches before it stay deleted and a later call carries on from there.
    /// </summary>
    public async Task<long> DeleteExpiredAsync(long now, long idleBefore, long failuresBefore)
    {
        // Short batches, so the deletes never hold up other writers for long.
        const int Batch = 1000;
        long sessions = 0;
        // Each delete checks its condition on the row itself too, so a row renewed meanwhile (a session used, a
        // new code of the same account) stays.
        var steps = new (string Sql, (string, object?)[] Parameters)[]
        {
            ("DELETE FROM sessions WHERE last_used_at <= @i AND token_hash IN " +
                $"(SELECT token_hash FROM sessions WHERE last_used_at <= @i LIMIT {Batch})", [("i", idleBefore)]),
            ("DELETE FROM reset_keys WHERE expires_at <= @t AND key_hash IN " +
                $"(SELECT key_hash FROM reset_keys WHERE expires_at <= @t LIMIT {Batch})", [("t", now)]),
            ("DELETE FROM recovery_codes WHERE expires_at <= @t AND user_id IN " +
                $"(SELECT user_id FROM recovery_codes WHERE expires_at <= @t LIMIT {Batch})", [("t", now)]),
            ("DELETE FROM login_failures WHERE since <= @f AND locked_until <= @t AND (user_id, address) IN " +
                $"(SELECT user_id, address FROM login_failures WHERE since <= @f AND locked_until <= @t LIMIT {Batch})", [("f", failuresBefore), ("t", now)]),
        };
        // The order of the steps matters to the result: step 0 must remain the sessions delete,
        // because only its rows are added to the answer.
        for (var step = 0; step < steps.Length; step++)
        {
            int deleted;
            do
            {
                // The writer is opened anew for each batch and released at the end of it, so
                // waiting writers get their turn in between.
                await using var connection = await OpenWriterAsync();
                await using var delete = Command(connection, null, steps[step].Sql, steps[step].Parameters);
                deleted = await delete.ExecuteNonQueryAsync();
                sessions += step == 0 ? deleted : 0;
            }
            while (deleted == Batch);
        }

        return sessions;
    }

    /// <summary>
    /// True when a row was deleted. A second log-out with the same token gets false rather than an
    /// error.
    /// </summary>
    public async Task<bool> DeleteSessionAsync(string tokenHash)
    {
        await using var connection = await OpenWriterAsync();
        await using var delete = Command(connection, null, "DELETE FROM sessions WHERE token_hash = @h", ("h", tokenHash));
        return await delete.ExecuteNonQueryAsync() > 0;
    }

    /// <summary>
    /// Changes the hash and, if asked, ends the sessions in one transaction, so no session outlives
    /// the old password because the second step failed. An unknown user id updates no row and
    /// raises no error.
    /// </summary>
    public async Task SetPasswordAsync(long userId, string passwordHash, bool endSessions)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var update = Command(connection, transaction, "UPDATE users SET password_hash = @p WHERE id = @u", ("p", passwordHash), ("u", userId)))
        {
            await update.ExecuteNonQueryAsync();
        }

        if (endSessions)
        {
            await using var delete = Command(connection, transaction, "DELETE FROM sessions WHERE user_id = @u", ("u", userId));
            await delete.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// Starts from the user row and joins the failures of this one address, so the account-wide
    /// count comes back even when the address has none. Only an unknown user gives None.
    /// </summary>
    public async Task<LoginThrottle> LoginThrottleAsync(long userId, string address, long windowStart)
    {
        await using var connection = await OpenAsync();
        // An account window that began at or before windowStart counts as 0 here without being
        // reset; the next failure recorded resets it. The joined user_id is selected just to show
        // whether a failure row exists.
        await using var read = Command(connection, null,
            "SELECT f.locked_until, f.user_id, CASE WHEN u.failed_since > @w THEN u.failed_logins ELSE 0 END " +
            "FROM users u LEFT JOIN login_failures f ON f.user_id = u.id AND f.address = @a WHERE u.id = @u",
            ("w", windowStart), ("a", address), ("u", userId));
        await using var reader = await read.ExecuteReaderAsync(CommandBehavior.SingleRow);
        if (!await reader.ReadAsync())
        {
            return LoginThrottle.None;
        }

        // The lock is returned as a time, even one already past, so the caller compares it with
        // the current time.
        return new LoginThrottle(reader.IsDBNull(0) ? 0 : Long(reader, 0), !reader.IsDBNull(1), Long(reader, 2));
    }

    /// <summary>
    /// Counts one failure twice, in login_failures for the address and on the users row for the
    /// account, within one transaction. Only the address count can set a lock here.
    /// </summary>
    public async Task<bool> RecordFailedLoginAsync(long userId, string address, long now, long windowStart, int threshold, long lockMs)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        long failures;
        // Inserts the first failure or updates the existing row in a single statement, so parallel
        // failures are each counted. Both CASE expressions test the old value of since: an expired
        // window restarts at 1 from now, a running one grows and keeps its start. An existing
        // locked_until is left as it is.
        await using (var count = Command(connection, transaction,
            "INSERT INTO login_failures (user_id, address, failures, since, locked_until) VALUES (@u, @a, 1, @t, 0) " +
            "ON CONFLICT (user_id, address) DO UPDATE SET " +
            "failures = CASE WHEN login_failures.since <= @w THEN 1 ELSE login_failures.failures + 1 END, " +
            "since = CASE WHEN login_failures.since <= @w THEN @t ELSE login_failures.since END " +
            "RETURNING failures",
            ("u", userId), ("a", address), ("t", now), ("w", windowStart)))
        {
            failures = Convert.ToInt64(await count.ExecuteScalarAsync() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        }

        // With a threshold of 5, the first four failures in a window return false and the fifth
        // returns true and locks the address.
        var locked = failures >= threshold;
        if (locked)
        {
            // Setting failures and since to 0 makes the next failure start a new window at 1, so
            // after the lock the address has the full number of tries again.
            await using var lockAddress = Command(connection, transaction,
                "UPDATE login_failures SET locked_until = @l, failures = 0, since = 0 WHERE user_id = @u AND address = @a",
                ("l", now + lockMs), ("u", userId), ("a", address));
            await lockAddress.ExecuteNonQueryAsync();
        }

        // The account count goes up whether or not the address was locked, and a lock does not
        // reset it.
        await using (var account = Command(connection, transaction,
            "UPDATE users SET " +
            "failed_logins = CASE WHEN failed_since <= @w THEN 1 ELSE failed_logins + 1 END, " +
            "failed_since = CASE WHEN failed_since <= @w THEN @t ELSE failed_since END WHERE id = @u",
            ("w", windowStart), ("t", now), ("u", userId)))
        {
            await account.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        return locked;
    }

    /// <summary>
    /// Deletes the whole row, so a lock on that address goes with the count. The account-wide
    /// counter on the users row stays, and so do the rows of other addresses.
    /// </summary>
    public async Task ClearFailedLoginsAsync(long userId, string address)
    {
        await using var connection = await OpenWriterAsync();
        await using var clear = Command(connection, null, "DELETE FROM login_failures WHERE user_id = @u AND address = @a", ("u", userId), ("a", address));
        await clear.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The primary key (user_id, day) allows one claim per day, even when two requests arrive
    /// together. The claim, the bonus state on the user row, the coins and the ledger entry are
    /// committed as one.
    /// </summary>
    public async Task<UserRow?> ClaimDailyBonusAsync(long userId, string day, int amount, int clientAmount, long now)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Only amount is credited; clientAmount is merely stored beside it and written to the
        // ledger detail.
        await using (var claim = Command(connection, transaction,
            "INSERT INTO daily_claims (user_id, day, amount, client_amount, created_at) VALUES (@u, @d, @a, @c, @t) ON CONFLICT DO NOTHING",
            ("u", userId), ("d", day), ("a", amount), ("c", clientAmount), ("t", now)))
        {
            // No row inserted means the day is already claimed. Returning here rolls back before
            // any coins move.
            if (await claim.ExecuteNonQueryAsync() == 0)
            {
                return null;
            }
        }

        // Keeps the copy of the bonus state on the user row in step with daily_claims, since
        // GetSessionUserAsync reads only that copy.
        await using (var mark = Command(connection, transaction, "UPDATE users SET bonus_day = @d, bonus_days = bonus_days + 1 WHERE id = @u",
            ("d", day), ("u", userId)))
        {
            await mark.ExecuteNonQueryAsync();
        }

        var user = await CreditAsync(connection, transaction, userId, amount, "daily_bonus", $"day={day} client_amount={clientAmount}", now, "");
        await transaction.CommitAsync();
        return user;
    }

    /// <summary>
    /// Credits the coins, updates the totals, moves the player between the ranking counts and
    /// stores the result in one transaction. The returned row holds the values after the match.
    /// </summary>
    public async Task<UserRow> ReportMatchAsync(long userId, bool won, int claimed, int credited, long now)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The credit and the totals change in one UPDATE, and the returned totals show which
        // bucket the player has just left. The claimed amount is only recorded, not credited.
        var user = await CreditAsync(connection, transaction, userId, credited, "match", $"is_win={(won ? 1 : 2)} claimed={claimed}", now,
            won ? ", total_match_played = total_match_played + 1, total_win = total_win + 1"
                : ", total_match_played = total_match_played + 1, total_lose = total_lose + 1");

        // Counts are locked in one order everywhere (buckets by match count, then win totals upwards), so
        // concurrent reports cannot deadlock.
        await AddToStandingAsync(connection, transaction, user.TotalWin - (won ? 1 : 0), user.TotalMatchPlayed - 1, -1);
        // A win that brings a player to 5 wins in 12 matches takes one from bucket (4, 11) and
        // adds one to (5, 12). A loss that ends at the same totals comes from (5, 11).
        await AddToStandingAsync(connection, transaction, user.TotalWin, user.TotalMatchPlayed, 1);
        // A loss leaves the win total alone, so win_standings changes only after a win: here one
        // less at 4 and one more at 5.
        if (won)
        {
            await AddToWinStandingAsync(connection, transaction, user.TotalWin - 1, -1);
            await AddToWinStandingAsync(connection, transaction, user.TotalWin, 1);
        }
        // is_win is stored as 1 for a win and 2 for a loss, as in the ledger detail, so a reader
        // must not treat it as a 0/1 flag.
        await using (var record = Command(connection, transaction,
            "INSERT INTO match_results (user_id, is_win, coins_claimed, coins_credited, created_at) VALUES (@u, @w, @c, @k, @t)",
            ("u", userId), ("w", won ? 1 : 2), ("c", claimed), ("k", credited), ("t", now)))
        {
            await record.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        return user;
    }

    /// <summary>
    /// Inserts the purchase first and takes the coins second, so a product already owned is
    /// reported as such even when the coins would not suffice. The name, measures and price are
    /// stored as passed in.
    /// </summary>
    public async Task<(BuyOutcome Outcome, PurchaseRow? Purchase)> BuyAsync(long userId, int productId, string name, string height, string weight, int price, long now)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        object? id;
        // The unique key (user_id, product_id) decides ownership, and two simultaneous orders of
        // one product cannot both get an id.
        await using (var insert = Command(connection, transaction,
            "INSERT INTO purchases (user_id, product_id, product_name, p_height, p_weight, price, created_at, updated_at) " +
            "VALUES (@u, @p, @n, @h, @w, @c, @t, @t) ON CONFLICT DO NOTHING RETURNING id",
            ("u", userId), ("p", productId), ("n", name), ("h", height), ("w", weight), ("c", price), ("t", now)))
        {
            id = await insert.ExecuteScalarAsync();
        }

        if (id is null or DBNull)
        {
            return (BuyOutcome.AlreadyOwned, null);
        }

        long balance;
        // Check and payment are one statement, so another purchase cannot spend the coins in
        // between. With 1000 coins and a price of 300 it returns 700; with 250 coins it matches no
        // row and returns nothing.
        await using (var pay = Command(connection, transaction,
            "UPDATE users SET coin = coin - @c WHERE id = @u AND coin >= @c RETURNING coin", ("c", price), ("u", userId)))
        {
            var left = await pay.ExecuteScalarAsync();
            if (left is null or DBNull)
            {
                // Undoes the purchase row inserted above, which would otherwise leave the player
                // owning an unpaid product.
                await transaction.RollbackAsync();
                return (BuyOutcome.CoinsShort, null);
            }

            balance = Convert.ToInt64(left, System.Globalization.CultureInfo.InvariantCulture);
        }

        var purchaseId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
        // The ledger gets the price as a negative delta with the balance left after it, for
        // example -300 and 700.
        await InsertLedgerAsync(connection, transaction, userId, -price, balance, "buy", $"product_id={productId} purchase={purchaseId}", now);
        await transaction.CommitAsync();
        return (BuyOutcome.Bought, new PurchaseRow(purchaseId, userId, productId, name, height, weight, price, now, now));
    }

    /// <summary>
    /// Ordered by id, so the earliest purchase comes first. A user without purchases gets an empty
    /// list, not null.
    /// </summary>
    public async Task<IReadOnlyList<PurchaseRow>> ListPurchasesAsync(long userId)
    {
        await using var connection = await OpenAsync();
        await using var read = Command(connection, null,
            "SELECT id, user_id, product_id, product_name, p_height, p_weight, price, created_at, updated_at FROM purchases WHERE user_id = @u ORDER BY id",
            ("u", userId));
        await using var reader = await read.ExecuteReaderAsync();
        var list = new List<PurchaseRow>();
        while (await reader.ReadAsync())
        {
            list.Add(new PurchaseRow(Long(reader, 0), Long(reader, 1), (int)Long(reader, 2), reader.GetString(3), reader.GetString(4),
                reader.GetString(5), (int)Long(reader, 6), Long(reader, 7), Long(reader, 8)));
        }

        return list;
    }

    /// <summary>
    /// The sort order matches the users_board index column for column, so the database can walk the
    /// index and stop after count rows. The id settles ties, which gives the table a fixed order.
    /// </summary>
    public async Task<IReadOnlyList<UserRow>> TopAsync(int count)
    {
        await using var connection = await OpenAsync();
        await using var read = Command(connection, null,
            $"SELECT {UserColumns} FROM users WHERE is_guest = 0 ORDER BY total_win DESC, total_match_played ASC, id ASC LIMIT @n", ("n", count));
        await using var reader = await read.ExecuteReaderAsync();
        var list = new List<UserRow>(count);
        while (await reader.ReadAsync())
        {
            list.Add(ReadUser(reader));
        }

        return list;
    }

    /// <summary>
    /// Works from the totals in the given row and does not read the user again, so an outdated row
    /// gives the place for those older totals.
    /// </summary>
    public async Task<long> RankOfAsync(UserRow user)
    {
        // Adds up a few hundred counts, whatever the number of players: those with more wins, then those
        // with as many wins and fewer matches.
        await using var connection = await OpenAsync();
        // COALESCE turns the null sum of no rows into 0. With 2 players on more wins and 3 on the
        // same wins but fewer matches, the place is 1 + 2 + 3 = 6; with nobody ahead it is 1.
        await using var read = Command(connection, null,
            "SELECT (SELECT COALESCE(SUM(users), 0) FROM win_standings WHERE total_win > @w) + " +
            "(SELECT COALESCE(SUM(users), 0) FROM standings WHERE total_win = @w AND total_match_played < @m)",
            ("w", user.TotalWin), ("m", user.TotalMatchPlayed));
        return 1 + Convert.ToInt64(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<IReadOnlyList<(long Wins, long Matches, long Users)>> StandingsAsync()
    {
        await using var connection = await OpenAsync();
        // A bucket whose last player moved on keeps its row with a count of 0, so those rows are
        // filtered out here.
        await using var read = Command(connection, null,
            "SELECT total_win, total_match_played, users FROM standings WHERE users <> 0 ORDER BY total_win DESC, total_match_played ASC");
        await using var reader = await read.ExecuteReaderAsync();
        var list = new List<(long, long, long)>();
        while (await reader.ReadAsync())
        {
            list.Add((Long(reader, 0), Long(reader, 1), Long(reader, 2)));
        }

        return list;
    }

    /// <summary>
    /// An account has one code row at most, so a new code overwrites the old one and only the
    /// latest can match. Replacing it sets the attempts of that code back to 0, while the account's
    /// own tries in code_tries go on counting.
    /// </summary>
    public async Task<bool> SaveRecoveryCodeAsync(long userId, string codeHash, long expiresAt, long now, long windowStart, int maxCodes)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // With maxCodes of 3, the first three requests in a window store a code and the fourth is
        // refused.
        if (await CountInWindowAsync(connection, transaction, userId, "code_requests", now, windowStart) > maxCodes)
        {
            // Committed even though the request is refused, so that it stays counted. The earlier
            // code is not touched and remains usable until it expires.
            await transaction.CommitAsync();
            return false;
        }

        await using (var upsert = Command(connection, transaction,
            "INSERT INTO recovery_codes (user_id, code_hash, expires_at, attempts) VALUES (@u, @h, @e, 0) " +
            "ON CONFLICT (user_id) DO UPDATE SET code_hash = excluded.code_hash, expires_at = excluded.expires_at, attempts = 0",
            ("u", userId), ("h", codeHash), ("e", expiresAt)))
        {
            await upsert.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Checks a code under two limits: attempts on the code itself and tries of the account within
    /// its window. A wrong code, an expired one and a used-up limit all answer false, without
    /// saying which it was.
    /// </summary>
    public async Task<bool> MatchRecoveryCodeAsync(long userId, string codeHash, int maxAttempts, long now, string keyHash, long keyExpiresAt,
        long windowStart, int maxTries)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        object? stored;
        // The attempt is spent before the code is compared, in one conditional update, so parallel
        // guesses cannot pass maxAttempts. With a limit of 5 the fifth attempt still gets the hash
        // back and the sixth gets no row.
        await using (var spend = Command(connection, transaction,
            "UPDATE recovery_codes SET attempts = attempts + 1 WHERE user_id = @u AND attempts < @m AND expires_at > @t RETURNING code_hash",
            ("u", userId), ("m", maxAttempts), ("t", now)))
        {
            stored = await spend.ExecuteScalarAsync();
        }

        // Only a try that could have matched counts against the account.
        if (stored is not string storedHash
            || await CountInWindowAsync(connection, transaction, userId, "code_tries", now, windowStart) > maxTries
            || !Security.Secrets.FixedTimeEquals(storedHash, codeHash))
        {
            // The commit keeps the spent attempt and the counted try. A rollback would give them
            // back, and wrong guesses would cost nothing.
            await transaction.CommitAsync();
            return false;
        }

        // Removing the code and storing the reset key commit together, so one code yields one key
        // and a failure between the two steps loses neither.
        await using (var use = Command(connection, transaction, "DELETE FROM recovery_codes WHERE user_id = @u", ("u", userId)))
        {
            await use.ExecuteNonQueryAsync();
        }

        await using (var key = Command(connection, transaction, "INSERT INTO reset_keys (key_hash, user_id, expires_at) VALUES (@k, @u, @e)",
            ("k", keyHash), ("u", userId), ("e", keyExpiresAt)))
        {
            await key.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Adds one to the user's counter <paramref name="counter"/> (a column with a "_since" column beside it), starting a
    /// new window at <paramref name="now"/> when the last began at or before <paramref name="windowStart"/>; answers the count.
    /// </summary>
    private async Task<long> CountInWindowAsync(DbConnection connection, DbTransaction transaction, long userId, string counter, long now, long windowStart)
    {
        // The counter name goes into the SQL as text, because a column cannot be a parameter; pass
        // only fixed column names from this class. Both CASE expressions see the old start time,
        // so the count and the window start change together.
        await using var count = Command(connection, transaction,
            $"UPDATE users SET {counter} = CASE WHEN {counter}_since <= @w THEN 1 ELSE {counter} + 1 END, " +
            $"{counter}_since = CASE WHEN {counter}_since <= @w THEN @t ELSE {counter}_since END WHERE id = @u RETURNING {counter}",
            ("w", windowStart), ("t", now), ("u", userId));
        // No matching user returns no row, which counts as 0 and so stays within any limit of 0 or
        // more.
        return Convert.ToInt64(await count.ExecuteScalarAsync() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Exchanges a reset key for a new password, then clears the account's failed log-ins,
    /// sessions, other reset keys and recovery code. It is one transaction, so a failure leaves the
    /// key usable.
    /// </summary>
    public async Task<bool> ResetPasswordAsync(string keyHash, long now, string passwordHash)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        object? owner;
        // Deleting the key and learning its owner are one statement, so of two requests with the
        // same key only one gets the user id. A key that expires exactly at now is no longer
        // accepted.
        await using (var use = Command(connection, transaction, "DELETE FROM reset_keys WHERE key_hash = @k AND expires_at > @t RETURNING user_id",
            ("k", keyHash), ("t", now)))
        {
            owner = await use.ExecuteScalarAsync();
        }

        if (owner is null or DBNull)
        {
            await transaction.CommitAsync();
            return false;
        }

        var userId = Convert.ToInt64(owner, System.Globalization.CultureInfo.InvariantCulture);
        // The remaining reset keys and the recovery code go too, so nothing issued before the
        // change can set the password again.
        foreach (var sql in new[]
        {
            "UPDATE users SET password_hash = @p, failed_logins = 0, failed_since = 0 WHERE id = @u",
            "DELETE FROM login_failures WHERE user_id = @u",
            "DELETE FROM sessions WHERE user_id = @u",
            "DELETE FROM reset_keys WHERE user_id = @u",
            "DELETE FROM recovery_codes WHERE user_id = @u",
        })
        {
            await using var step = Command(connection, transaction, sql, ("p", passwordHash), ("u", userId));
            await step.ExecuteNonQueryAsync();
        }

        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Loads all users or none: there is no ON CONFLICT here, so a duplicate e-mail fails the load
    /// and the transaction is not committed. The e-mail also serves as key and username, so it must
    /// come in the form used for look-ups.
    /// </summary>
    public virtual async Task BulkInsertUsersAsync(IEnumerable<SeedUser> users, Action<long>? progress = null)
    {
        await using var connection = await OpenWriterAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The values here only give each parameter its type before the statement is prepared; the
        // loop replaces them. The loop sets parameters by position, so the order of this list and
        // the indexes below must change together.
        await using var insert = Command(connection, transaction,
            "INSERT INTO users (full_name, email, email_key, username, source, client, coin, total_win, total_match_played, total_lose, created_at) " +
            "VALUES (@n, @e, @e, @e, 'email', '', @c, @w, @m, @l, @t)",
            ("n", ""), ("e", ""), ("c", 0L), ("w", 0L), ("m", 0L), ("l", 0L), ("t", 0L));
        await insert.PrepareAsync();
        long count = 0;
        foreach (var user in users)
        {
            insert.Parameters[0].Value = user.FullName;
            insert.Parameters[1].Value = user.Email;
            insert.Parameters[2].Value = user.Coin;
            insert.Parameters[3].Value = user.TotalWin;
            insert.Parameters[4].Value = user.TotalMatchPlayed;
            // Losses are not part of the seed data and follow from it: 40 matches with 25 wins
            // give 15 losses.
            insert.Parameters[5].Value = user.TotalMatchPlayed - user.TotalWin;
            insert.Parameters[6].Value = user.CreatedAt;
            await insert.ExecuteNonQueryAsync();
            // Progress is reported after each full 100,000 rows, before the commit, and a
            // remainder is not reported: 250,000 users give calls with 100000 and 200000.
            if (++count % 100_000 == 0)
            {
                progress?.Invoke(count);
            }
        }

        // The inserts bypass the ranking counts, so these are recomputed once at the end instead
        // of being updated for each user.
        await RebuildStandingsAsync(connection, transaction);
        await transaction.CommitAsync();
    }

    public async Task<IReadOnlyList<(long Delta, long Balance, string Reason)>> LedgerAsync(long userId)
    {
        await using var connection = await OpenAsync();
        // Ledger ids are numbered as entries are inserted, so ordering by id gives the coin
        // changes from oldest to newest.
        await using var read = Command(connection, null, "SELECT delta, balance, reason FROM coin_ledger WHERE user_id = @u ORDER BY id", ("u", userId));
        await using var reader = await read.ExecuteReaderAsync();
        var list = new List<(long, long, string)>();
        while (await reader.ReadAsync())
        {
            list.Add((Long(reader, 0), Long(reader, 1), reader.GetString(2)));
        }

        return list;
    }

    /// <summary>
    /// Recomputes both ranking tables from the users table, inside the caller's transaction, so
    /// other connections do not see the emptied tables. A store that overrides BulkInsertUsersAsync
    /// can call it after its own load.
    /// </summary>
    protected async Task RebuildStandingsAsync(DbConnection connection, DbTransaction transaction)
    {
        await using (var clear = Command(connection, transaction, "DELETE FROM standings"))
        {
            await clear.ExecuteNonQueryAsync();
        }

        // The statements depend on their order: win_standings is summed from standings, so
        // standings must be filled first.
        foreach (var sql in new[]
        {
            "INSERT INTO standings (total_win, total_match_played, users) SELECT total_win, total_match_played, COUNT(*) FROM users WHERE is_guest = 0 GROUP BY total_win, total_match_played",
            "DELETE FROM win_standings",
            "INSERT INTO win_standings (total_win, users) SELECT total_win, SUM(users) FROM standings GROUP BY total_win",
        })
        {
            await using var fill = Command(connection, transaction, sql);
            await fill.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Names are given without the @ used in the SQL text. A null value is turned into DBNull,
    /// because ADO.NET does not take a plain null as SQL NULL. A null transaction is for single
    /// statements that stand alone.
    /// </summary>
    protected DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = NewCommand(connection, sql);
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>
    /// Puts the alias before each user column, so "id, full_name" becomes "u.id, u.full_name". The
    /// join in GetSessionUserAsync needs this because both tables have a created_at column.
    /// </summary>
    private static string Prefixed(string alias) =>
        string.Join(", ", UserColumns.Split(", ").Select(c => $"{alias}.{c}"));

    /// <summary>
    /// Goes through Convert because the two databases can return different number types for the
    /// same column or sum. A NULL value fails here, so callers check nullable columns first.
    /// </summary>
    private static long Long(DbDataReader reader, int ordinal) =>
        Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns NULL into an empty string, so an account without a source_id gets an empty SourceId
    /// rather than null.
    /// </summary>
    private static string Text(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? "" : reader.GetString(ordinal);

    /// <summary>
    /// Positions follow UserColumns, and a query may add columns only after those 14. PasswordHash
    /// alone keeps its NULL, so an account without a password can be told from one that has it.
    /// </summary>
    private static UserRow ReadUser(DbDataReader reader) => new()
    {
        Id = Long(reader, 0),
        FullName = Text(reader, 1),
        Email = Text(reader, 2),
        Username = Text(reader, 3),
        PasswordHash = reader.IsDBNull(4) ? null : reader.GetString(4),
        Source = Text(reader, 5),
        SourceId = Text(reader, 6),
        IsGuest = Long(reader, 7) != 0,
        Coin = Long(reader, 8),
        TotalWin = Long(reader, 9),
        TotalMatchPlayed = Long(reader, 10),
        TotalLose = Long(reader, 11),
        Status = Text(reader, 12),
        CreatedAt = Long(reader, 13),
    };

    /// <summary>
    /// Runs a look-up that selects UserColumns and returns the first row, or null when there is
    /// none.
    /// </summary>
    private async Task<UserRow?> FindUserAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenAsync();
        await using var read = Command(connection, null, sql, parameters);
        await using var reader = await read.ExecuteReaderAsync(CommandBehavior.SingleRow);
        return await reader.ReadAsync() ? ReadUser(reader) : null;
    }

    /// <summary>
    /// Adds the coins and writes the matching ledger entry in the caller's transaction, which the
    /// caller must commit. moreChanges is spliced into the SET list as SQL, so it has to be fixed
    /// text that starts with a comma, or empty.
    /// </summary>
    private async Task<UserRow> CreditAsync(DbConnection connection, DbTransaction transaction, long userId, int amount, string reason,
        string detail, long now, string moreChanges)
    {
        UserRow user;
        await using (var credit = Command(connection, transaction,
            $"UPDATE users SET coin = coin + @a{moreChanges} WHERE id = @u RETURNING {UserColumns}", ("a", amount), ("u", userId)))
        {
            await using var reader = await credit.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
            {
                // Thrown before the caller commits, so a claim or match already begun for a
                // missing user is rolled back.
                throw new InvalidOperationException("the user of a live session is gone");
            }

            user = ReadUser(reader);
        }

        // RETURNING gives the balance after the update, so the entry records the exact result even
        // when several credits for one user run at once.
        await InsertLedgerAsync(connection, transaction, userId, amount, user.Coin, reason, detail, now);
        return user;
    }

    /// <summary>
    /// Does not touch the balance itself; the caller passes the one its own UPDATE returned, within
    /// the same transaction.
    /// </summary>
    private async Task InsertLedgerAsync(DbConnection connection, DbTransaction transaction, long userId, long delta, long balance,
        string reason, string detail, long now)
    {
        await using var ledger = Command(connection, transaction,
            "INSERT INTO coin_ledger (user_id, delta, balance, reason, detail, created_at) VALUES (@u, @d, @b, @r, @x, @t)",
            ("u", userId), ("d", delta), ("b", balance), ("r", reason), ("x", detail), ("t", now));
        await ledger.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Adds change to the count for that win total, creating the row when it is missing. The
    /// addition happens in the database, so parallel changes to one total add up.
    /// </summary>
    private async Task AddToWinStandingAsync(DbConnection connection, DbTransaction transaction, long wins, int change)
    {
        await using var upsert = Command(connection, transaction,
            "INSERT INTO win_standings (total_win, users) VALUES (@w, @c) ON CONFLICT (total_win) DO UPDATE SET users = win_standings.users + excluded.users",
            ("w", wins), ("c", change));
        await upsert.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The same for a bucket of wins and matches: with 7 players in it, a change of -1 leaves 6.
    /// The row stays even when the count reaches 0.
    /// </summary>
    private async Task AddToStandingAsync(DbConnection connection, DbTransaction transaction, long wins, long matches, int change)
    {
        await using var upsert = Command(connection, transaction,
            "INSERT INTO standings (total_win, total_match_played, users) VALUES (@w, @m, @c) " +
            "ON CONFLICT (total_win, total_match_played) DO UPDATE SET users = standings.users + excluded.users",
            ("w", wins), ("m", matches), ("c", change));
        await upsert.ExecuteNonQueryAsync();
    }
}
