/*
 * Starts sixteen log-ins at once on a server allowed one running hash and one waiting hash, and
 * checks that the overflow gets 429 while a session read still answers. The overrides apply the
 * production iteration count, so a hash lasts long enough for log-ins to pile up.
 */
using System.Net;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

/// <summary>Password hashing at its production cost, bounded so a log-in flood cannot take every core.</summary>
public sealed class HashingTests(SqliteDatabase database) : BackendTestBase<SqliteDatabase>(database)
{
    protected override void Configure(BackendSettings settings)
    {
        settings.Passwords.Iterations = PasswordSettings.ProductionIterations;
        settings.Passwords.MaxConcurrentHashes = 1;
        settings.Passwords.HashQueue = 1;
    }

    [Fact]
    public async Task Log_ins_past_the_hashing_bound_and_its_queue_get_429_with_retry_after_while_reads_answer()
    {
        var (email, session) = await Api.NewPlayerAsync();
        // ToArray starts all sixteen requests here, so the details call below runs while they are
        // in flight.
        var logins = Enumerable.Range(0, 16).Select(_ => Api.PostAsync("api/userlogin", null, ("username", email), ("password", "password1"))).ToArray();
        (await Api.DetailsAsync(session)).Ok();
        var answers = await Task.WhenAll(logins);

        var busy = answers.Where(a => a.Status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, a =>
        {
            Assert.False(a.Success);
            Assert.False(string.IsNullOrWhiteSpace(a.Msg));
            Assert.Equal(TimeSpan.FromSeconds(1), a.Response.Headers.RetryAfter?.Delta);
        });
        Assert.All(answers.Except(busy), a => a.Ok());
        // One running plus one queued gives at least 2 served; more may pass as places free up,
        // but at least one is refused.
        Assert.InRange(answers.Length - busy.Count, 2, 15);

        // A refused log-in is no failed log-in: the account is as it was.
        await Api.LoginAsync(email);
    }
}
