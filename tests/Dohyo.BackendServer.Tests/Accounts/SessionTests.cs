/*
 * Tests how long sessions live, how many an account may hold, and what the background cleaner
 * removes; a subclass picks the database. Time moves only when a test advances Clock, while the
 * cleaner works on its own, so its tests poll the database against a real-time deadline. Calls
 * through Api create and use sessions, and direct counts in the tables confirm what was stored.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public abstract class SessionTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// The session must be live, because the user id comes from a details call that has to succeed;
    /// that call is itself a use of the session.
    /// </summary>
    private async Task<long> SessionsOfAsync(string session) =>
        await Database.ScalarAsync($"SELECT COUNT(*) FROM sessions WHERE user_id = {(await Api.DetailsAsync(session)).Ok().Int("data.id")}");

    [DbFact]
    public async Task A_session_ends_after_thirty_days_without_use_and_each_use_keeps_it_alive()
    {
        var (email, session) = await Api.NewPlayerAsync();
        // Two gaps of 29 days make 58 days in total, past the thirty-day limit, so the session
        // survives only if the use in between renewed it.
        Clock.Advance(TimeSpan.FromDays(29));
        (await Api.DetailsAsync(session)).Ok();
        Clock.Advance(TimeSpan.FromDays(29));
        (await Api.PostAsync("api/leatherboard", session)).Ok();
        // Exactly thirty days idle already counts as ended, so the limit is inclusive.
        Clock.Advance(TimeSpan.FromDays(30));
        (await Api.DetailsAsync(session)).Refused();
        (await Api.PostAsync("api/update-match-winning", session, ("UserTokenKey", session), ("is_win", "1"), ("coin", "50"))).Refused();
        (await Api.DetailsAsync(await Api.LoginAsync(email))).Ok();
    }

    [DbFact]
    public async Task An_account_keeps_ten_sessions_and_a_new_log_in_ends_the_one_used_longest_ago()
    {
        var (email, first) = await Api.NewPlayerAsync();
        var sessions = new List<string> { first };
        // Sign-up gave the first session, so nine log-ins bring the account to ten. The two-hour
        // steps give each session a distinct last use: session i starts at 2i hours.
        for (var i = 1; i < 10; i++)
        {
            Clock.Advance(TimeSpan.FromHours(2));
            sessions.Add(await Api.LoginAsync(email));
        }

        // Using the oldest session makes the second one the one used longest ago.
        Clock.Advance(TimeSpan.FromHours(2));
        (await Api.DetailsAsync(first)).Ok();
        Assert.Equal(10, await SessionsOfAsync(first));
        Clock.Advance(TimeSpan.FromHours(2));
        // At hour 22 the first session was last used at hour 20 and sessions[1] at hour 2, so
        // sessions[1] is the one to go.
        var eleventh = await Api.LoginAsync(email);

        (await Api.DetailsAsync(sessions[1])).Refused();
        foreach (var kept in sessions.Where(s => s != sessions[1]).Append(eleventh))
        {
            (await Api.DetailsAsync(kept)).Ok();
        }

        // Still ten: the new log-in replaced a session and did not add an eleventh row.
        Assert.Equal(10, await SessionsOfAsync(first));
    }

    [DbFact]
    public async Task The_shared_guest_account_has_no_session_cap()
    {
        var guest = Settings.Guest;
        var sessions = new List<string>();
        // Twelve log-ins go past the ten that a player account may keep.
        for (var i = 0; i < 12; i++)
        {
            sessions.Add(await Api.LoginAsync(guest.Email, guest.Password));
        }

        foreach (var session in sessions)
        {
            (await Api.DetailsAsync(session)).Ok();
        }
    }

    [DbFact]
    public async Task Ended_sessions_are_deleted_in_the_background_and_live_ones_stay()
    {
        var (_, early) = await Api.NewPlayerAsync();
        var (_, alsoEarly) = await Api.NewPlayerAsync();
        // The ids are read now because a details call is refused once these sessions end. They are
        // joined with a comma for the IN clause below.
        var earlyIds = $"{(await Api.DetailsAsync(early)).Int("data.id")}, {(await Api.DetailsAsync(alsoEarly)).Int("data.id")}";
        Clock.Advance(TimeSpan.FromDays(20));
        // Made on day 20, so it is 11 days old when the two early sessions reach 31 days.
        var (_, late) = await Api.NewPlayerAsync();

        // Crossing the cleaning interval wakes the cleaner.
        Clock.Advance(TimeSpan.FromDays(11));
        // Real time, not Clock: the test clock stands still while the cleaner works, so a deadline
        // on it would never pass.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (await Database.ScalarAsync($"SELECT COUNT(*) FROM sessions WHERE user_id IN ({earlyIds})") > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "ended sessions were never deleted");
            await Task.Delay(20);
        }

        // The count also needs a successful details call, so this shows that the late session
        // still works as well as that its row exists.
        Assert.Equal(1, await SessionsOfAsync(late));
        Assert.Contains(Logs.Lines, l => l.Contains("ended sessions deleted", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("could not be deleted", StringComparison.Ordinal));
    }

    [DbFact]
    public async Task The_cleaner_deletes_spent_codes_and_old_failed_log_ins_and_keeps_a_lock_that_is_on()
    {
        // Set before the server starts below. The lock must outlast the 61-minute step, or the
        // cleaner could rightly remove it.
        Settings.Limits.LockMinutes = 120;
        await StartAsync();
        var (email, session) = await Api.NewPlayerAsync();
        var (lockedEmail, lockedSession) = await Api.NewPlayerAsync();
        var id = (await Api.DetailsAsync(session)).Int("data.id");
        var lockedId = (await Api.DetailsAsync(lockedSession)).Int("data.id");
        (await Api.PostAsync("api/forget-password", null, ("email", email))).Ok();
        (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "wrong-password"))).Refused();
        // Ten wrong passwords lock this account, while the other one has a single failure and
        // stays unlocked.
        for (var i = 0; i < 10; i++)
        {
            (await Api.PostAsync("api/userlogin", null, ("username", lockedEmail), ("password", "wrong-password"))).Refused();
        }

        Assert.Equal(1, await Database.ScalarAsync($"SELECT COUNT(*) FROM recovery_codes WHERE user_id = {id}"));
        Assert.Equal(1, await Database.ScalarAsync($"SELECT COUNT(*) FROM login_failures WHERE user_id = {id}"));

        // The cleaner's round an hour on: the code has expired and the failure window is over, the lock is still on.
        Clock.Advance(TimeSpan.FromMinutes(61));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (await Database.ScalarAsync($"SELECT COUNT(*) FROM login_failures WHERE user_id = {id}") > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "old failed log-ins were never deleted");
            await Task.Delay(20);
        }

        // The loop waits only for login_failures, so this holds only if the spent code is gone by
        // the time those rows are.
        Assert.Equal(0, await Database.ScalarAsync($"SELECT COUNT(*) FROM recovery_codes WHERE user_id = {id}"));
        // Ten failures are held as one row for the account, and that row carries the lock, so
        // deleting it would let the player in early. The right password is therefore still refused
        // below.
        Assert.Equal(1, await Database.ScalarAsync($"SELECT COUNT(*) FROM login_failures WHERE user_id = {lockedId}"));
        (await Api.PostAsync("api/userlogin", null, ("username", lockedEmail), ("password", "password1"))).Refused();
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("could not be deleted", StringComparison.Ordinal));
    }
}
