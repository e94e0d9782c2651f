/*
 * Checks password recovery from end to end: a request mails a six-digit code, the code is
 * exchanged for a key, and the key sets a new password. RequestAsync, MatchAsync and ResetAsync
 * send these steps in that order, and CodeFor reads the code from the mail in the host's outbox
 * directory. Clock moves the service's time past the lifetimes and daily caps. Tests that count
 * codes or tries make a new player first, so their counts start at zero.
 */
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Recovery;

public abstract class RecoveryTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    private Task<Answer> RequestAsync(string email) => Api.PostAsync("api/forget-password", null, ("email", email));

    private Task<Answer> MatchAsync(string email, string code) => Api.PostAsync("api/match-code", null, ("email", email), ("code", code));

    /// <summary>
    /// The key travels in the header behind the word barear; without that prefix the request is
    /// malformed.
    /// </summary>
    private Task<Answer> ResetAsync(string key, string password) => Api.PostAsync("api/resetpassword", "barear " + key, ("password", password));

    /// <summary>
    /// Reads the newest mail, so it has to be called after the request whose code is wanted.
    /// </summary>
    private string CodeFor(string email) => Outbox.LatestCode(Host.OutboxDirectory, email);

    /// <summary>
    /// Gives a code that is sure to be wrong but has the right shape: 000041 becomes 000042, and
    /// 999999 wraps round to 000000.
    /// </summary>
    private static string Other(string code) => ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1) % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    [DbFact]
    public async Task A_mailed_code_gives_a_key_that_resets_the_password_and_ends_every_session()
    {
        var (email, session) = await Api.NewPlayerAsync(password: "password1");
        (await RequestAsync(email)).Ok();
        var code = CodeFor(email);
        Assert.Matches("^[0-9]{6}$", code);
        Logs.AssertNeverLogged(code);
        Assert.Contains(Logs.Lines, l => l.Contains(Host.OutboxDirectory, StringComparison.Ordinal));

        var key = (await MatchAsync(email, code)).Ok().Text("auth_key");
        Assert.False(string.IsNullOrEmpty(key));
        (await ResetAsync(key, "password2")).Ok();

        (await Api.DetailsAsync(session)).Refused();
        (await Api.PostAsync("api/userlogin", null, ("username", email), ("password", "password1"))).Refused();
        // The reset has ended the old session and the old password. Key and code are each good for
        // one use, so both are refused below.
        await Api.LoginAsync(email, "password2");
        (await ResetAsync(key, "password3")).Refused();
        (await MatchAsync(email, code)).Refused();
        // Checked last, so that the lines of the refused second use are covered too.
        Logs.AssertNeverLogged(key);
    }

    [DbFact]
    public async Task The_answer_is_the_same_for_an_address_without_an_account_and_no_mail_goes_out()
    {
        var (email, _) = await Api.NewPlayerAsync();
        var known = (await RequestAsync(email)).Ok();
        var nobody = ApiClient.NewEmail("nobody");
        var unknown = (await RequestAsync(nobody)).Ok();
        // The whole records are compared, since any difference would tell whether an address has
        // an account.
        Assert.Equal(known.Json.ToString(), unknown.Json.ToString());
        Assert.Single(Outbox.MailsTo(Host.OutboxDirectory, email));
        Assert.Empty(Outbox.MailsTo(Host.OutboxDirectory, nobody));
        (await MatchAsync(nobody, "123456")).Refused();
    }

    [DbFact]
    public async Task A_code_lives_ten_minutes()
    {
        var (email, _) = await Api.NewPlayerAsync();
        await RequestAsync(email);
        var code = CodeFor(email);
        // At exactly ten minutes the code is already dead; the second half shows that it still
        // works at nine.
        Clock.Advance(TimeSpan.FromMinutes(10));
        (await MatchAsync(email, code)).Refused();

        await RequestAsync(email);
        Clock.Advance(TimeSpan.FromMinutes(9));
        (await MatchAsync(email, CodeFor(email))).Ok();
    }

    /// <summary>
    /// After five wrong tries even the right code is refused. After four, the fifth try may still
    /// succeed.
    /// </summary>
    [DbFact]
    public async Task Five_wrong_tries_use_a_code_up()
    {
        var (email, _) = await Api.NewPlayerAsync();
        await RequestAsync(email);
        var code = CodeFor(email);
        for (var i = 0; i < 5; i++)
        {
            (await MatchAsync(email, Other(code))).Refused();
        }

        (await MatchAsync(email, code)).Refused();

        await RequestAsync(email);
        var fresh = CodeFor(email);
        for (var i = 0; i < 4; i++)
        {
            (await MatchAsync(email, Other(fresh))).Refused();
        }

        (await MatchAsync(email, fresh)).Ok();
    }

    /// <summary>
    /// Two codes with five wrong tries each use up the day's ten, so a third code fails although it
    /// is right and unused.
    /// </summary>
    [DbFact]
    public async Task New_codes_do_not_give_an_account_more_than_ten_tries_a_day()
    {
        var (email, _) = await Api.NewPlayerAsync();
        for (var round = 0; round < 2; round++)
        {
            await RequestAsync(email);
            var wrong = Other(CodeFor(email));
            for (var i = 0; i < 5; i++)
            {
                (await MatchAsync(email, wrong)).Refused();
            }
        }

        await RequestAsync(email);
        var refused = (await MatchAsync(email, CodeFor(email))).Refused();
        // The message matches that for an unknown address, so it does not give away that the cap
        // was reached.
        Assert.Equal((await MatchAsync(ApiClient.NewEmail(), "123456")).Refused().Msg, refused.Msg);

        Clock.Advance(TimeSpan.FromHours(24));
        await RequestAsync(email);
        (await MatchAsync(email, CodeFor(email))).Ok();
    }

    [DbFact]
    public async Task An_account_gets_at_most_five_codes_a_day_and_the_answer_does_not_change()
    {
        var (email, _) = await Api.NewPlayerAsync();
        var answers = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            answers.Add((await RequestAsync(email)).Ok().Json.ToString());
        }

        Assert.Single(answers.Distinct());
        // Seven requests are answered alike but only five send a mail; a day later the next one
        // brings the total to six.
        Assert.Equal(5, Outbox.MailsTo(Host.OutboxDirectory, email).Count);
        Clock.Advance(TimeSpan.FromHours(24));
        (await RequestAsync(email)).Ok();
        Assert.Equal(6, Outbox.MailsTo(Host.OutboxDirectory, email).Count);
    }

    /// <summary>
    /// All eight requests carry the right code, so checking and spending it has to be one
    /// indivisible step; otherwise two could both get a key.
    /// </summary>
    [DbFact]
    public async Task Parallel_checks_of_one_code_give_one_key()
    {
        var (email, _) = await Api.NewPlayerAsync();
        await RequestAsync(email);
        var code = CodeFor(email);
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => MatchAsync(email, code)));
        Assert.Single(answers, a => a.Success);
    }

    [DbFact]
    public async Task A_new_code_replaces_the_earlier_one()
    {
        var (email, _) = await Api.NewPlayerAsync();
        await RequestAsync(email);
        var first = CodeFor(email);
        await RequestAsync(email);
        var second = CodeFor(email);
        // Two random codes can be equal, and then the first would rightly be accepted.
        if (first != second)
        {
            (await MatchAsync(email, first)).Refused();
        }

        (await MatchAsync(email, second)).Ok();
    }

    /// <summary>
    /// The refused weak password leaves the key usable at 14 minutes; a second key is refused at
    /// exactly 15.
    /// </summary>
    [DbFact]
    public async Task A_reset_key_lives_fifteen_minutes_and_a_weak_password_does_not_spend_it()
    {
        var (email, _) = await Api.NewPlayerAsync();
        await RequestAsync(email);
        var key = (await MatchAsync(email, CodeFor(email))).Ok().Text("auth_key");
        (await ResetAsync(key, "short")).Refused();
        Clock.Advance(TimeSpan.FromMinutes(14));
        (await ResetAsync(key, "password2")).Ok();

        await RequestAsync(email);
        var late = (await MatchAsync(email, CodeFor(email))).Ok().Text("auth_key");
        Clock.Advance(TimeSpan.FromMinutes(15));
        (await ResetAsync(late, "password3")).Refused();
        // The late reset changed nothing: the password from the first reset still works.
        await Api.LoginAsync(email, "password2");
    }

    [DbTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("barear not-a-key")]
    [InlineData("key-without-prefix")]
    public async Task A_reset_without_a_key_of_the_right_shape_is_a_4xx(string? header)
    {
        (await Api.PostAsync("api/resetpassword", header, ("password", "password2"))).Malformed();
    }

    /// <summary>
    /// The request is answered as for other accounts, so only the empty outbox shows the
    /// difference.
    /// </summary>
    [DbFact]
    public async Task The_guest_account_gets_no_recovery_mail()
    {
        (await RequestAsync(Settings.Guest.Email)).Ok();
        Assert.Empty(Outbox.MailsTo(Host.OutboxDirectory, Settings.Guest.Email));
    }

    [DbTheory]
    [InlineData("a..b@x.io", "a..c@x.io")]
    [InlineData(".a@x.io", ".b@x.io")]
    [InlineData("../../x@x.io", "../../y@x.io")]
    public async Task An_account_whose_address_the_mailer_refuses_gets_the_answer_of_an_unknown_address(string stored, string unknown)
    {
        // Such accounts were made before sign-up checked addresses with the mailer's parser.
        Assert.NotNull(await Host.Store.CreateUserAsync(new Dohyo.BackendServer.Storage.NewUser("Old", stored, stored, "pbkdf2-sha256$1$AA==$AA==",
            "email", "", null, false, 0)));
        var known = await RequestAsync(stored);
        var nobody = await RequestAsync(unknown);
        // Two equal error records would pass the next check, so the status is pinned first.
        Assert.Equal(System.Net.HttpStatusCode.OK, known.Status);
        Assert.Equal(nobody.Json.ToString(), known.Json.ToString());
        Assert.Empty(Outbox.MailsTo(Host.OutboxDirectory, stored));
    }

    /// <summary>
    /// An address without an account gets a success, so this refusal rests on the form of the text
    /// alone.
    /// </summary>
    [DbFact]
    public async Task A_typed_address_that_is_no_address_is_refused_with_a_message()
    {
        (await RequestAsync("not an address")).Refused();
    }
}
