/*
 * Checks how the server limits log-ins, sign-ups and recovery requests per minute, how failed
 * log-ins lock an address out of an account, and how it answers bodies that are too big,
 * unreadable or cut short. Requests go through Api or RawHttp, and Clock moves the service's time,
 * so minutes pass without real waiting. Configure sets small limits; a test that needs others
 * changes Settings first and calls StartAsync before it makes a player. Where a step depends on
 * the server's progress, LoggedAsync polls Logs until the expected line shows up.
 */
using System.Net;
using System.Text;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Limits;

public abstract class LimitTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// The loops and inline data below repeat these numbers (5 log-ins, 3 sign-ups, 4 recovery
    /// requests), so a change here has to be made there too.
    /// </summary>
    protected override void Configure(BackendSettings settings)
    {
        settings.Limits.LoginsPerMinute = 5;
        settings.Limits.SignupsPerMinute = 3;
        settings.Limits.RecoveryPerMinute = 4;
    }

    private Task<Answer> LoginAsync(string email, string password) => Api.PostAsync("api/userlogin", null, ("username", email), ("password", password));

    /// <summary>
    /// Tells a rate limit from an ordinary refusal: the status is 429, yet the body is still a
    /// failed record with a message. Retry-After has to be given in seconds, because its date form
    /// leaves Delta null.
    /// </summary>
    private static void AssertLimited(Answer answer)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.Status);
        Assert.False(answer.Success);
        Assert.False(string.IsNullOrEmpty(answer.Msg));
        var wait = answer.Response.Headers.RetryAfter?.Delta;
        Assert.NotNull(wait);
        Assert.InRange(wait.Value.TotalSeconds, 1, 60);
    }

    /// <summary>
    /// Failed log-ins count as well: five are refused in the usual way and the sixth is limited.
    /// The limited try at 30 seconds does not lengthen the wait, since at 60 seconds a log-in is
    /// let through to the password check again.
    /// </summary>
    [DbFact]
    public async Task Log_ins_over_the_limit_get_429_with_retry_after_until_the_minute_is_over()
    {
        var email = ApiClient.NewEmail();
        for (var i = 0; i < 5; i++)
        {
            (await LoginAsync(email, "password1")).Refused();
        }

        AssertLimited(await LoginAsync(email, "password1"));
        Clock.Advance(TimeSpan.FromSeconds(30));
        AssertLimited(await LoginAsync(email, "password1"));
        Clock.Advance(TimeSpan.FromSeconds(30));
        (await LoginAsync(email, "password1")).Refused();
    }

    /// <summary>
    /// Spellings alternate while the limit is used up, so separate counters would show. With a
    /// limit of 5 the odd spelling is sent three times and the plain one twice; counted apart, the
    /// next request of either would still pass.
    /// </summary>
    [DbTheory]
    [InlineData("api/userlogin", "api/UserLogin", 5)]
    [InlineData("api/userlogin", "api/userlogin/", 5)]
    [InlineData("api/signup", "API/SIGNUP/", 3)]
    [InlineData("api/match-code", "api/Match-Code", 4)]
    [InlineData("api/match-code", "api/match-code/", 4)]
    [InlineData("api/forget-password", "api/Forget-Password/", 4)]
    public async Task A_limit_counts_the_endpoint_however_its_path_is_spelled(string endpoint, string spelling, int limit)
    {
        Task<Answer> SendAsync(string path)
        {
            // A new address for each request keeps the count from resting on one account.
            var email = ApiClient.NewEmail();
            (string, string)[] fields = endpoint switch
            {
                "api/userlogin" => [("username", email), ("password", "password1")],
                "api/signup" => [("full_name", "P"), ("email", email), ("password", "password1")],
                "api/match-code" => [("email", email), ("code", "123456")],
                _ => [("email", email)],
            };
            return Api.PostAsync(path, null, fields);
        }

        for (var i = 0; i < limit; i++)
        {
            var answer = await SendAsync(i % 2 == 0 ? spelling : endpoint);
            // Only the status matters here: a log-in to an address without an account fails in its
            // record but still comes with 200.
            Assert.True(answer.Status == HttpStatusCode.OK, $"{(int)answer.Status}: {answer.Json}");
        }

        AssertLimited(await SendAsync(spelling));
        AssertLimited(await SendAsync(endpoint));
    }

    /// <summary>
    /// The three plain sign-ups use up the limit, so the very first social sign-up is already
    /// limited.
    /// </summary>
    [DbFact]
    public async Task Sign_ups_and_social_sign_ups_share_their_limit()
    {
        for (var i = 0; i < 3; i++)
        {
            await Api.SignUpAsync(ApiClient.NewEmail());
        }

        AssertLimited(await Api.PostAsync("api/signup", null, ("full_name", "P"), ("email", ApiClient.NewEmail()), ("password", "password1")));
        AssertLimited(await Api.PostAsync("api/social-signup", null, ("full_name", "P"), ("email", "p@example.com"), ("client", "face"),
            ("client_id", "1"), ("provider_token", "EAAB")));
    }

    /// <summary>
    /// Two mail requests, one code check and one reset make four, the whole limit, although two of
    /// them are refused. The fifth and sixth requests are then limited.
    /// </summary>
    [DbFact]
    public async Task Recovery_requests_share_their_limit()
    {
        (await Api.PostAsync("api/forget-password", null, ("email", ApiClient.NewEmail()))).Ok();
        (await Api.PostAsync("api/forget-password", null, ("email", ApiClient.NewEmail()))).Ok();
        (await Api.PostAsync("api/match-code", null, ("email", ApiClient.NewEmail()), ("code", "123456"))).Refused();
        (await Api.PostAsync("api/resetpassword", "barear AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", ("password", "password2"))).Refused();
        AssertLimited(await Api.PostAsync("api/match-code", null, ("email", ApiClient.NewEmail()), ("code", "123456")));
        AssertLimited(await Api.PostAsync("api/forget-password", null, ("email", ApiClient.NewEmail())));
    }

    [DbFact]
    public async Task Ten_failed_log_ins_lock_their_address_out_of_the_account_for_fifteen_minutes()
    {
        // At least eleven log-ins fall within one minute of the service clock, so the limit of 5
        // would answer 429 before the lock could be seen.
        Settings.Limits.LoginsPerMinute = 1000;
        await StartAsync();
        var (email, _) = await Api.NewPlayerAsync(password: "password1");
        string last = "";
        for (var i = 0; i < 10; i++)
        {
            last = (await LoginAsync(email, "wrong-password")).Refused().Msg;
        }

        var locked = (await LoginAsync(email, "password1")).Refused();
        // The tenth failure already carries the lock message, and from then on the right password
        // gets the same answer.
        Assert.Equal(last, locked.Msg);
        Assert.Contains("15 minutes", locked.Msg, StringComparison.Ordinal);
        // The refused try at 14 minutes does not extend the lock: one minute later, 15 after the
        // tenth failure, the password works.
        Clock.Advance(TimeSpan.FromMinutes(14));
        (await LoginAsync(email, "password1")).Refused();
        Clock.Advance(TimeSpan.FromMinutes(1));
        (await LoginAsync(email, "password1")).Ok();
    }

    [DbFact]
    public async Task The_owner_gets_in_from_another_address_while_the_guessing_address_is_locked_out()
    {
        Settings.Limits.LoginsPerMinute = 1000;
        await StartAsync();
        var (email, _) = await Api.NewPlayerAsync(password: "password1");
        using var guesser = new ApiClient(Host.BaseAddress, IPAddress.Parse("127.0.0.2"));
        for (var i = 0; i < 10; i++)
        {
            (await guesser.PostAsync("api/userlogin", null, ("username", email), ("password", "wrong-password"))).Refused();
        }

        var locked = (await guesser.PostAsync("api/userlogin", null, ("username", email), ("password", "password1"))).Refused();
        Assert.Contains("15 minutes", locked.Msg, StringComparison.Ordinal);
        // The lock belongs to the pair of address and account, so the owner gets in from Api's
        // address while the guesser is still shut out.
        await Api.LoginAsync(email, "password1");
        Clock.Advance(TimeSpan.FromMinutes(15));
        await guesser.LoginAsync(email, "password1");
    }

    [DbFact]
    public async Task Guesses_from_many_addresses_past_the_account_ceiling_slow_every_log_in_and_lock_none()
    {
        Settings.Limits.LoginsPerMinute = 1000;
        Settings.Limits.AccountFailedLogins = 20;
        Settings.Limits.SlowLoginMilliseconds = 2000;
        await StartAsync();
        var (email, _) = await Api.NewPlayerAsync(password: "password1");
        var guessers = Enumerable.Range(2, 3).Select(n => new ApiClient(Host.BaseAddress, IPAddress.Parse($"127.0.0.{n}"))).ToArray();
        try
        {
            // 9 + 9 + 2 failures reach the account ceiling of 20, while each address stays below
            // the ten that would lock it out.
            foreach (var (guesser, tries) in guessers.Zip([9, 9, 2]))
            {
                for (var i = 0; i < tries; i++)
                {
                    (await guesser.PostAsync("api/userlogin", null, ("username", email), ("password", "wrong-password"))).Refused();
                }
            }

            // The slowed log-in waits on the service clock, which only the test moves.
            var owner = Api.LoginAsync(email, "password1");
            var slowed = LoggedAsync("slowed", 1);
            // If the log-in finished before the line was logged, it was not slowed, and WhenAny
            // returns the other task.
            Assert.Same(slowed, await Task.WhenAny(owner, slowed));
            Assert.False(owner.IsCompleted);
            // The clock may move only after the wait has been logged; moved earlier, the wait
            // would begin at the later time and never end.
            Clock.Advance(TimeSpan.FromMilliseconds(2000));
            await owner;

            var guess = guessers[0].LoginAsync(email, "password1");
            // Logs keeps the owner's line, so the second wait shows as a count of two.
            await LoggedAsync("slowed", 2);
            Clock.Advance(TimeSpan.FromMilliseconds(2000));
            await guess;
        }
        finally
        {
            foreach (var guesser in guessers)
            {
                guesser.Dispose();
            }
        }
    }

    /// <summary>
    /// The tenth failure comes 16 minutes after the first nine, which by then no longer count. The
    /// right password therefore still works.
    /// </summary>
    [DbFact]
    public async Task Failures_spread_over_more_than_fifteen_minutes_do_not_lock()
    {
        Settings.Limits.LoginsPerMinute = 1000;
        await StartAsync();
        var (email, _) = await Api.NewPlayerAsync(password: "password1");
        for (var i = 0; i < 9; i++)
        {
            (await LoginAsync(email, "wrong-password")).Refused();
        }

        Clock.Advance(TimeSpan.FromMinutes(16));
        (await LoginAsync(email, "wrong-password")).Refused();
        (await LoginAsync(email, "password1")).Ok();
    }

    /// <summary>
    /// Twelve wrong tries from one address would lock a player's account at the tenth; the guest
    /// account stays open to its password.
    /// </summary>
    [DbFact]
    public async Task Wrong_guest_passwords_do_not_lock_the_shared_guest_account()
    {
        Settings.Limits.LoginsPerMinute = 1000;
        await StartAsync();
        for (var i = 0; i < 12; i++)
        {
            (await LoginAsync(Settings.Guest.Email, "000000")).Refused();
        }

        (await LoginAsync(Settings.Guest.Email, Settings.Guest.Password)).Ok();
    }

    /// <summary>
    /// The body has 13 + 70 * 1024 = 71,693 bytes, over the 65,536 of 64 KB. With a length the
    /// server can refuse from the header; chunked, it finds out only while reading. All three ways
    /// must end in 413.
    /// </summary>
    [DbTheory]
    [InlineData("with its length")]
    [InlineData("chunked")]
    [InlineData("chunked, arriving slowly")]
    public async Task A_body_over_64_KB_is_refused_with_a_record(string sent)
    {
        var (_, session) = await Api.NewPlayerAsync();
        var big = "product_name=" + new string('a', 70 * 1024);
        HttpContent content = sent switch
        {
            "with its length" => new StringContent(big, Encoding.ASCII, "application/x-www-form-urlencoded"),
            "chunked" => new StreamContent(new UnknownLengthStream(Encoding.ASCII.GetBytes(big))),
            // The form's field limit sees the long field before the whole body is in.
            _ => new StreamContent(new UnknownLengthStream(Encoding.ASCII.GetBytes(big), slowly: true)),
        };
        // StreamContent brings no content type of its own, and without one the body would not be
        // taken for a form.
        content.Headers.ContentType = ApiClient.Form;
        var answer = await Api.SendAsync("api/buy-charactor", HttpMethod.Post, session, content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.False(answer.Success);
    }

    /// <summary>
    /// 13 + 20 * 1024 = 20,493 bytes are well under 64 KB, so the single long field is what fails,
    /// and the answer is 400 instead of 413.
    /// </summary>
    [DbFact]
    public async Task A_field_over_the_form_limit_in_a_body_under_64_KB_is_a_400_with_a_record()
    {
        var (_, session) = await Api.NewPlayerAsync();
        var content = new StreamContent(new UnknownLengthStream(Encoding.ASCII.GetBytes("product_name=" + new string('a', 20 * 1024)), slowly: true));
        content.Headers.ContentType = ApiClient.Form;
        Assert.Equal(HttpStatusCode.BadRequest, (await Api.SendAsync("api/buy-charactor", HttpMethod.Post, session, content)).Malformed().Status);
    }

    /// <summary>
    /// The last two bodies would be valid form text, so they are turned down for their content type
    /// alone; null sends no such header.
    /// </summary>
    [DbTheory]
    [InlineData("application/json", "{\"username\":\"a@example.com\",\"password\":\"password1\"}")]
    [InlineData("text/plain", "username=a@example.com&password=password1")]
    [InlineData(null, "username=a@example.com&password=password1")]
    public async Task A_body_that_is_no_form_is_a_4xx_with_a_record(string? type, string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (type is not null)
        {
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        }

        (await Api.SendAsync("api/userlogin", HttpMethod.Post, null, content)).Malformed();
    }

    /// <summary>
    /// Pairs each kind of broken body with two endpoints, as each endpoint has its own record shape
    /// to check.
    /// </summary>
    public static TheoryData<string, string> UnreadableBodies()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in BrokenBodies.Answerable)
        {
            data.Add(kind, "api/userlogin");
            data.Add(kind, "api/daily-bonus");
        }

        return data;
    }

    [DbTheory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task A_body_that_cannot_be_read_is_a_400_with_the_endpoints_record(string kind, string endpoint)
    {
        var (_, session) = await Api.NewPlayerAsync();
        var (head, body) = BrokenBodies.Request(kind, Host.BaseAddress, endpoint, session);
        // The connection stays open after the body, so the server has to answer without waiting
        // for the client to close.
        var answer = await RawHttp.SendAsync(Host.BaseAddress, head, body, RawEnd.Open);
        Assert.NotNull(answer);
        Assert.True(answer.Status == 400, $"{answer.Status}: {answer.Json}");
        Assert.False(answer.Success);
        Assert.False(string.IsNullOrWhiteSpace(answer.Msg));
        RecordShapes.Check(endpoint, answer.Json);
        // A bad body is the client's failure, so it must not be logged as an error of the server.
        Assert.DoesNotContain(Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs each kind of cut-off body with both ways of ending the connection, a half-close and a
    /// reset.
    /// </summary>
    public static TheoryData<string, RawEnd> DroppedBodies()
    {
        var data = new TheoryData<string, RawEnd>();
        foreach (var kind in BrokenBodies.Dropped)
        {
            data.Add(kind, RawEnd.HalfClose);
            data.Add(kind, RawEnd.Reset);
        }

        return data;
    }

    [DbTheory]
    [MemberData(nameof(DroppedBodies))]
    public async Task A_client_that_goes_away_mid_body_leaves_no_error_behind(string kind, RawEnd end)
    {
        var (head, body) = BrokenBodies.Request(kind, Host.BaseAddress, "api/userlogin", null);
        // The connection ends while the endpoint waits for the rest of the body (the fuzz test ends them at any moment).
        var answer = await RawHttp.SendAsync(Host.BaseAddress, head, body, end, () => LoggedAsync("Executing endpoint", 1));
        // The logs are read only after the request has finished, or an error written late would be
        // missed.
        await LoggedAsync("Request finished", 1);
        // After a reset there may be nobody left to read an answer, so null is accepted beside
        // 400.
        Assert.True(answer is null || answer.Status == 400, $"{answer?.Status}: {answer?.Json}");

        // Looks for a 500 in the request lines too, as it could occur without an Error line.
        var bad = Logs.Lines.FirstOrDefault(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains(" - 500 ", StringComparison.Ordinal));
        Assert.True(bad is null, bad);
        (await Api.PostAsync("api/userlogin", null, ("username", ApiClient.NewEmail()), ("password", "password1"))).Refused();
    }

    /// <summary>Waits until at least <paramref name="count"/> log lines hold the text.</summary>
    private async Task LoggedAsync(string text, int count)
    {
        // The deadline uses real time, because the service clock stands still unless a test moves
        // it and would never reach it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Logs.Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"logged fewer than {count} times: {text}");
            await Task.Delay(10);
        }
    }

    [DbFact]
    public async Task Unknown_paths_and_wrong_methods_get_a_record()
    {
        (await Api.SendAsync("api/nothing-here", HttpMethod.Post, null, null)).Malformed();
        // A known path with the wrong method gives 405, and the answer still has to carry a
        // record.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await Api.SendAsync("api/userlogin", HttpMethod.Get, null, null)).Malformed().Status);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await Api.SendAsync("api/userdetails", HttpMethod.Post, null, null)).Malformed().Status);
    }

    /// <summary>A body the client cannot announce a length for, so it goes chunked; slowly, 4 KB every few milliseconds.</summary>
    private sealed class UnknownLengthStream(byte[] bytes, bool slowly = false) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent can work out a length only from a seekable stream, so this is what makes
        /// the body go chunked.
        /// </summary>
        public override bool CanSeek => false;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (!slowly)
            {
                return await base.ReadAsync(buffer, cancellationToken);
            }

            // At 4,096 bytes a read, the 71,693-byte body takes 18 reads and at least 90 ms, so
            // the server sees it arrive in parts.
            await Task.Delay(5, cancellationToken);
            return await base.ReadAsync(buffer[..Math.Min(buffer.Length, 4096)], cancellationToken);
        }
    }
}
