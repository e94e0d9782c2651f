namespace Dohyo.BackendServer.Storage;

/// <summary>
/// The schema versions, written once for both databases: {pk} is the auto-numbered key and {int} the integer
/// type of each dialect; a version may use the parameter @now, the time of the upgrade. Times are Unix milliseconds.
/// </summary>
internal static class Schema
{
    private static readonly string[] _versions =
    [
        """
        CREATE TABLE users (
            id {pk},
            full_name TEXT NOT NULL,
            email TEXT NOT NULL,
            email_key TEXT NULL UNIQUE,
            username TEXT NOT NULL,
            password_hash TEXT NULL,
            source TEXT NOT NULL,
            client TEXT NOT NULL,
            source_id TEXT NULL,
            is_guest {int} NOT NULL DEFAULT 0,
            coin {int} NOT NULL DEFAULT 0 CHECK (coin >= 0),
            total_win {int} NOT NULL DEFAULT 0,
            total_match_played {int} NOT NULL DEFAULT 0,
            total_lose {int} NOT NULL DEFAULT 0,
            status TEXT NOT NULL DEFAULT 'active',
            failed_logins {int} NOT NULL DEFAULT 0,
            failed_since {int} NOT NULL DEFAULT 0,
            locked_until {int} NOT NULL DEFAULT 0,
            created_at {int} NOT NULL
        );
        CREATE UNIQUE INDEX users_source ON users (source, source_id);
        CREATE INDEX users_board ON users (total_win DESC, total_match_played ASC, id ASC);
        CREATE TABLE standings (
            total_win {int} NOT NULL,
            total_match_played {int} NOT NULL,
            users {int} NOT NULL,
            PRIMARY KEY (total_win, total_match_played)
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id {int} NOT NULL REFERENCES users (id),
            created_at {int} NOT NULL
        );
        CREATE INDEX sessions_user ON sessions (user_id);
        CREATE TABLE recovery_codes (
            user_id {int} PRIMARY KEY REFERENCES users (id),
            code_hash TEXT NOT NULL,
            expires_at {int} NOT NULL,
            attempts {int} NOT NULL DEFAULT 0
        );
        CREATE TABLE reset_keys (
            key_hash TEXT PRIMARY KEY,
            user_id {int} NOT NULL REFERENCES users (id),
            expires_at {int} NOT NULL
        );
        CREATE INDEX reset_keys_user ON reset_keys (user_id);
        CREATE TABLE daily_claims (
            user_id {int} NOT NULL REFERENCES users (id),
            day TEXT NOT NULL,
            amount {int} NOT NULL,
            client_amount {int} NOT NULL,
            created_at {int} NOT NULL,
            PRIMARY KEY (user_id, day)
        );
        CREATE TABLE purchases (
            id {pk},
            user_id {int} NOT NULL REFERENCES users (id),
            product_id {int} NOT NULL,
            product_name TEXT NOT NULL,
            p_height TEXT NOT NULL,
            p_weight TEXT NOT NULL,
            price {int} NOT NULL,
            created_at {int} NOT NULL,
            updated_at {int} NOT NULL,
            UNIQUE (user_id, product_id)
        );
        CREATE TABLE match_results (
            id {pk},
            user_id {int} NOT NULL REFERENCES users (id),
            is_win {int} NOT NULL,
            coins_claimed {int} NOT NULL,
            coins_credited {int} NOT NULL,
            created_at {int} NOT NULL
        );
        CREATE INDEX match_results_user ON match_results (user_id);
        CREATE TABLE coin_ledger (
            id {pk},
            user_id {int} NOT NULL REFERENCES users (id),
            delta {int} NOT NULL,
            balance {int} NOT NULL,
            reason TEXT NOT NULL,
            detail TEXT NOT NULL,
            created_at {int} NOT NULL
        );
        CREATE INDEX coin_ledger_user ON coin_ledger (user_id);
        """,
        // The details read runs on every screen; it finds the bonus state on the user row instead of counting claims.
        """
        ALTER TABLE users ADD COLUMN bonus_day TEXT NOT NULL DEFAULT '';
        ALTER TABLE users ADD COLUMN bonus_days {int} NOT NULL DEFAULT 0;
        UPDATE users SET
            bonus_days = (SELECT COUNT(*) FROM daily_claims d WHERE d.user_id = users.id),
            bonus_day = COALESCE((SELECT MAX(day) FROM daily_claims d WHERE d.user_id = users.id), '');
        """,
        // Player counts per win total, so a rank adds up a few hundred rows whatever the number of players.
        """
        CREATE TABLE win_standings (
            total_win {int} PRIMARY KEY,
            users {int} NOT NULL
        );
        INSERT INTO win_standings (total_win, users) SELECT total_win, SUM(users) FROM standings GROUP BY total_win;
        """,
        // Recovery codes and code tries counted per account over a longer window, so a new code brings no new tries.
        """
        ALTER TABLE users ADD COLUMN code_requests {int} NOT NULL DEFAULT 0;
        ALTER TABLE users ADD COLUMN code_requests_since {int} NOT NULL DEFAULT 0;
        ALTER TABLE users ADD COLUMN code_tries {int} NOT NULL DEFAULT 0;
        ALTER TABLE users ADD COLUMN code_tries_since {int} NOT NULL DEFAULT 0;
        """,
        // Failed log-ins counted per account and source address, so a guesser locks out its own address, not the
        // account's owner; the users' own counters stay as the account-wide count that only slows log-ins.
        """
        CREATE TABLE login_failures (
            user_id {int} NOT NULL REFERENCES users (id),
            address TEXT NOT NULL,
            failures {int} NOT NULL,
            since {int} NOT NULL,
            locked_until {int} NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, address)
        );
        CREATE INDEX login_failures_since ON login_failures (since);
        """,
        // Sessions end after an idle time, so each keeps when it was last used. Sessions from before count as used
        // at the upgrade, so the upgrade logs nobody out.
        """
        ALTER TABLE sessions ADD COLUMN last_used_at {int} NOT NULL DEFAULT 0;
        UPDATE sessions SET last_used_at = @now;
        CREATE INDEX sessions_last_used ON sessions (last_used_at);
        CREATE INDEX reset_keys_expiry ON reset_keys (expires_at);
        CREATE INDEX recovery_codes_expiry ON recovery_codes (expires_at);
        """,
    ];

    public static IReadOnlyList<string> For(string primaryKey, string integer) =>
        _versions.Select(v => v.Replace("{pk}", primaryKey, StringComparison.Ordinal).Replace("{int}", integer, StringComparison.Ordinal)).ToArray();
}
