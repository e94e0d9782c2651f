/*
 * Checks the account endpoints over HTTP against a real database: sign-up, log-in, account
 * details, password change, the guest account and the health check. The class is generic over the
 * database fixture, so a subclass chooses the database and inherits the tests. Tests mostly act
 * through Api and read the answer as accepted, refused (HTTP 200 with a message) or malformed
 * (4xx). Those that need other settings change Settings first and then call StartAsync, because
 * the settings are applied when the server starts.
 */
using System.Net;
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Accounts;

public abstract class AccountTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// Walks the whole path of a new account: the token from log-in is what opens the details,
    /// which must show the signed-up name and address, no coins and no bonus yet.
    /// </summary>
    [DbFact]
    public async Task Sign_up_then_log_in_gives_a_token_and_the_details_of_the_new_account()
    {
        var email = ApiClient.NewEmail();
        var signUp = (await Api.PostAsync("api/signup", null, ("full_name", "Asashoryu"), ("email", email), ("password", "yokozuna1"))).Ok();
        Assert.False(string.IsNullOrEmpty(signUp.Msg));

        var login = (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "yokozuna1"))).Ok();
        var token = login.Text("token");
        Assert.True(Secrets.IsTokenShaped(token), token);

        // The scheme word is spelt "barear" in this protocol; a header starting with "Bearer" is
        // rejected as malformed by a later test, so the spelling must stay.
        var details = (await Api.DetailsAsync("barear " + token)).Ok();
        var data = details.Json.GetProperty("data");
        Assert.Equal("Asashoryu", data.GetProperty("full_name").GetString());
        Assert.Equal(email, data.GetProperty("email").GetString());
        Assert.Equal(0, data.GetProperty("coin").GetInt32());
        Assert.Equal("", data.GetProperty("auth_key").GetString());
        Assert.Equal("", details.Text("todaybonus"));
        // A literal weekday works because the server reads the test clock, not the real date.
        Assert.Equal("Monday", details.Text("today"));
    }

    [DbFact]
    public async Task Log_in_with_another_letter_case_of_the_address_finds_the_account()
    {
        var email = ApiClient.NewEmail();
        await Api.SignUpAsync(email);
        // The upper-cased address opens the session, yet the details must return the address as it
        // was signed up, not as it was typed here.
        var session = await Api.LoginAsync(email.ToUpperInvariant());
        Assert.Equal(email, (await Api.DetailsAsync(session)).Ok().Json.GetProperty("data").GetProperty("email").GetString());
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other values acceptable. "{new}" stands where the
    /// address must be valid and unused, so that only the password (5 or 7 characters) or the
    /// 51-character name can cause the refusal.
    /// </summary>
    public static TheoryData<string, string, string> SignUpRefusals => new()
    {
        { "Ozeki", "not-an-address", "password1" },
        { "Ozeki", "two@@example.com", "password1" },
        { "Ozeki", "nodomain@example", "password1" },
        { "Ozeki", "x' OR '1'='1@example.com", "password1" },
        { "Ozeki", ".a@x.io", "password1" },
        { "Ozeki", "a..b@x.io", "password1" },
        { "Ozeki", "a.@x.io", "password1" },
        { "Ozeki", "../../x@x.io", "password1" },
        { "Ozeki", "{new}", "short" },
        { "Ozeki", "{new}", "1234567" },
        { new string('n', 51), "{new}", "password1" },
    };

    [DbTheory]
    [MemberData(nameof(SignUpRefusals))]
    public async Task Sign_up_with_a_bad_address_password_or_name_is_refused_with_a_message(string name, string email, string password)
    {
        // Replaced once, before both requests, so the log-in tries the very address the sign-up
        // used. Its refusal shows that the refused sign-up left no usable account behind.
        email = email == "{new}" ? ApiClient.NewEmail() : email;
        (await Api.PostAsync("api/signup", null, ("full_name", name), ("email", email), ("password", password))).Refused();
        (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", password))).Refused();
    }

    [DbFact]
    public async Task Sign_up_with_a_taken_address_is_refused_in_any_letter_case()
    {
        var email = ApiClient.NewEmail();
        await Api.SignUpAsync(email, "password1");
        // The second attempt brings a different password, so the log-in with password1 at the end
        // proves that the existing account was not overwritten.
        var again = (await Api.PostAsync("api/signup", null, ("full_name", "Other"), ("email", email.ToUpperInvariant()), ("password", "password2"))).Refused();
        Assert.Contains("already", again.Msg, StringComparison.Ordinal);
        await Api.LoginAsync(email, "password1");
    }

    [DbFact]
    public async Task Parallel_sign_ups_of_one_address_make_one_account()
    {
        var email = ApiClient.NewEmail();
        // WhenAll starts all eight requests before waiting for them, so they compete for the same
        // address.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Api.PostAsync("api/signup", null, ("full_name", $"P{i}"), ("email", email), ("password", $"password{i}"))));
        // Losing the race must look like an ordinary refusal: status 200 for all eight and success
        // for exactly one. A uniqueness error surfacing as a server error would fail here.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Single(answers, a => a.Success);
    }

    [DbFact]
    public async Task A_wrong_password_and_an_unknown_address_get_the_same_refusal()
    {
        var (email, _) = await Api.NewPlayerAsync();
        var wrong = (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "password2"))).Refused();
        var unknown = (await Api.PostAsync("api/userlogin", null, ("username", ApiClient.NewEmail()), ("password", "password1"))).Refused();
        // Equal messages keep the answer from telling a caller which addresses have accounts.
        Assert.Equal(wrong.Msg, unknown.Msg);
        // A refused log-in still carries the token field, but empty, so a client can read it
        // without a check.
        Assert.Equal("", wrong.Text("token"));
    }

    /// <summary>
    /// Both tokens are used after the second log-in, which shows that a new session does not
    /// replace the earlier one.
    /// </summary>
    [DbFact]
    public async Task Every_log_in_gives_a_new_token_and_keeps_the_other_sessions()
    {
        var (email, first) = await Api.NewPlayerAsync();
        var second = await Api.LoginAsync(email);
        Assert.NotEqual(first, second);
        (await Api.DetailsAsync(first)).Ok();
        (await Api.DetailsAsync(second)).Ok();
    }

    /// <summary>
    /// These headers are either absent of any key or hold a well-formed key that no session has.
    /// They count as "not logged in", unlike the misshapen keys of the next test.
    /// </summary>
    [DbTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("barear ")]
    [InlineData("barear AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Details_without_a_live_session_are_a_200_refusal(string? header)
    {
        var answer = (await Api.DetailsAsync(header!)).Refused();
        // The data object is present even in a refusal, with empty values, so clients can read its
        // fields.
        Assert.Equal("", answer.Json.GetProperty("data").GetProperty("full_name").GetString());
    }

    /// <summary>
    /// Here the header itself is wrong: another scheme word, a key too short, characters outside
    /// the key alphabet, or a key longer than the well-formed one above. Such input gets a client
    /// error instead of the 200 refusal.
    /// </summary>
    [DbTheory]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("barear short")]
    [InlineData("barear ' OR 1=1 --")]
    [InlineData("barear AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task A_header_that_is_no_session_key_is_a_4xx(string header)
    {
        (await Api.DetailsAsync(header)).Malformed();
    }

    [DbFact]
    public async Task The_weekday_and_the_bonus_day_follow_the_configured_time_zone()
    {
        // Set before StartAsync so that the started server uses it. A server still counting days
        // in UTC would answer Sunday.
        Settings.TimeZone = "Asia/Tokyo";
        await StartAsync();
        // Sunday 20:00 UTC is Monday 05:00 in Tokyo.
        Clock.SetUtcNow(new DateTimeOffset(2026, 3, 8, 20, 0, 0, TimeSpan.Zero));
        var (_, session) = await Api.NewPlayerAsync();
        Assert.Equal("Monday", (await Api.DetailsAsync(session)).Ok().Text("today"));
    }

    /// <summary>
    /// Four bad requests come first, each for its own reason: wrong old password, unequal
    /// confirmation, too short, all empty. The session must survive them, since only a successful
    /// change ends sessions.
    /// </summary>
    [DbFact]
    public async Task Change_of_password_checks_the_old_one_ends_the_sessions_and_takes_the_new_one()
    {
        var (email, session) = await Api.NewPlayerAsync(password: "password1");
        var other = await Api.LoginAsync(email, "password1");

        (await Api.PostAsync("api/changepassword", session, ("oldpassword", "wrong-old"), ("newpassword", "password2"), ("confirmpassword", "password2"))).Refused();
        (await Api.PostAsync("api/changepassword", session, ("oldpassword", "password1"), ("newpassword", "password2"), ("confirmpassword", "password3"))).Refused();
        (await Api.PostAsync("api/changepassword", session, ("oldpassword", "password1"), ("newpassword", "short"), ("confirmpassword", "short"))).Refused();
        (await Api.PostAsync("api/changepassword", session, ("oldpassword", ""), ("newpassword", ""), ("confirmpassword", ""))).Refused();
        (await Api.DetailsAsync(session)).Ok();

        // Success ends the session that asked for the change as well as the other one, so both
        // keys are refused afterwards and the player has to log in with the new password.
        var changed = (await Api.PostAsync("api/changepassword", session, ("oldpassword", "password1"), ("newpassword", "password2"), ("confirmpassword", "password2"))).Ok();
        Assert.False(string.IsNullOrEmpty(changed.Msg));
        (await Api.DetailsAsync(session)).Refused();
        (await Api.DetailsAsync(other)).Refused();
        (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "password1"))).Refused();
        await Api.LoginAsync(email, "password2");
    }

    /// <summary>
    /// Two log-ins share one account but hold separate sessions: logging out the first leaves the
    /// second alive. The password change is refused even with the right old password, because one
    /// guest could otherwise lock out the rest.
    /// </summary>
    [DbFact]
    public async Task The_guest_account_comes_from_the_settings_and_is_shared()
    {
        var guest = Settings.Guest;
        var first = await Api.LoginAsync(guest.Email, guest.Password);
        var second = await Api.LoginAsync(guest.Email, guest.Password);
        Assert.Equal(guest.FullName, (await Api.DetailsAsync(first)).Ok().Json.GetProperty("data").GetProperty("full_name").GetString());

        (await Api.PostAsync("api/guestlogout", first)).Ok();
        (await Api.DetailsAsync(first)).Refused();
        (await Api.DetailsAsync(second)).Ok();

        (await Api.PostAsync("api/changepassword", second, ("oldpassword", guest.Password), ("newpassword", "password2"), ("confirmpassword", "password2"))).Refused();
        await Api.LoginAsync(guest.Email, guest.Password);
    }

    [DbFact]
    public async Task A_new_guest_password_in_the_settings_replaces_the_old_one_at_start()
    {
        // Six digits are fine here although sign-up refuses seven characters: the guest password
        // comes from the settings and does not pass the sign-up rule.
        Settings.Guest.Password = "135791";
        await StartAsync();
        await Api.LoginAsync(Settings.Guest.Email, "135791");
        Settings.Guest.Password = "246810";
        await StartAsync();
        (await Api.PostAsync("api/userlogin", null, ("username", Settings.Guest.Email), ("password", "135791"))).Refused();
        await Api.LoginAsync(Settings.Guest.Email, "246810");
    }

    /// <summary>
    /// The stored text begins with the algorithm and the iteration count, so a hash can be checked
    /// with the cost it was made with, even after the setting changes.
    /// </summary>
    [DbFact]
    public async Task Passwords_are_stored_salted_with_their_cost_and_a_raised_cost_applies_at_the_next_log_in()
    {
        var (email, _) = await Api.NewPlayerAsync(password: "password1");
        var stored = (await Host.Store.FindUserByEmailAsync(email))!.PasswordHash!;
        Assert.StartsWith("pbkdf2-sha256$1000$", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("password1", stored, StringComparison.Ordinal);

        Settings.Passwords.Iterations = 2000;
        await StartAsync();
        await Api.LoginAsync(email, "password1");
        // Read only after a log-in, the moment when the server has the clear password and can hash
        // it again at 2000 iterations. The last log-in checks that the rewritten hash still
        // accepts the same password.
        var raised = (await Host.Store.FindUserByEmailAsync(email))!.PasswordHash!;
        Assert.StartsWith("pbkdf2-sha256$2000$", raised, StringComparison.Ordinal);
        await Api.LoginAsync(email, "password1");
    }

    [DbFact]
    public async Task Neither_passwords_nor_tokens_reach_the_log()
    {
        var (email, session) = await Api.NewPlayerAsync(password: "secret-pass-77");
        (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "wrong-pass-88"))).Refused();
        (await Api.PostAsync("api/changepassword", session, ("oldpassword", "secret-pass-77"), ("newpassword", "secret-pass-99"), ("confirmpassword", "secret-pass-99"))).Ok();
        // Without this, an empty log would let the checks below pass without proving anything.
        Assert.NotEmpty(Logs.Lines);
        Logs.AssertNeverLogged("secret-pass-77");
        Logs.AssertNeverLogged("wrong-pass-88");
        Logs.AssertNeverLogged("secret-pass-99");
        // The session string includes the "barear " prefix; it is cut off so that the search finds
        // the token wherever it might be logged alone.
        Logs.AssertNeverLogged(session["barear ".Length..]);
        Logs.AssertNeverLogged(Settings.Guest.Password);
    }

    [DbFact]
    public async Task Health_answers_ok()
    {
        // Sent with neither a session nor form fields: the health check has to answer without a
        // log-in.
        var answer = await Api.SendAsync("/health", HttpMethod.Get, null, null);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("ok", answer.Text("status"));
    }

    [DbFact]
    public async Task A_guest_address_that_belongs_to_a_player_stops_the_start_and_the_player_keeps_the_account()
    {
        var (email, session) = await Api.NewPlayerAsync(password: "password1");
        Settings.Guest.Email = email;
        // The start has to fail rather than turn the player's account into the shared guest
        // account.
        await Assert.ThrowsAsync<InvalidOperationException>(StartAsync);
        // The default address is put back, as the next start would otherwise fail on the same
        // conflict. Afterwards both the old password and the earlier session must work, so the
        // failed start changed nothing of the player's.
        Settings.Guest.Email = new Dohyo.BackendServer.Settings.GuestSettings().Email;
        await StartAsync();
        await Api.LoginAsync(email, "password1");
        (await Api.DetailsAsync(session)).Ok();
    }
}
