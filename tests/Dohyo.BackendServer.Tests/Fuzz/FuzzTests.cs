/*
 * Eight workers pick a random endpoint, method, session header and body until the time is up, and
 * send them through the API client or, for broken bodies, over a raw socket. Before they start, a
 * control player gets coins, a character and a match, and its visible state and ledger are
 * recorded. Afterwards both must be unchanged, its password must still work and the log must hold
 * no error. The workers never hold the control's session, only its email address.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Fuzz;

/// <summary>
/// Drives every endpoint with malformed and hostile input for a few seconds, from several clients at once,
/// and checks that nothing answers 5xx, every answer is its endpoint's record, and a control player's data stays as it was.
/// </summary>
public abstract class FuzzTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    private static readonly TimeSpan _duration = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The known endpoints plus paths that are unknown, incomplete, outside the API or one segment
    /// too long.
    /// </summary>
    private static readonly string[] _endpoints = [.. RecordShapes.Endpoints.Keys, "api/unknown", "api/", "../health", "api/userlogin/extra"];

    /// <summary>
    /// The form fields each endpoint is sent, so that requests get past the missing-field checks.
    /// An endpoint not listed here gets a single field named x.
    /// </summary>
    private static readonly Dictionary<string, string[]> _fields = new()
    {
        ["api/userlogin"] = ["username", "password"],
        ["api/signup"] = ["full_name", "email", "password"],
        ["api/social-signup"] = ["full_name", "email", "client", "client_id", "provider_token"],
        ["api/daily-bonus"] = ["amount"],
        ["api/update-match-winning"] = ["UserTokenKey", "is_win", "coin"],
        ["api/buy-charactor"] = ["product_id", "product_name", "p_height", "p_weight", "price"],
        ["api/forget-password"] = ["email"],
        ["api/match-code"] = ["email", "code"],
        ["api/resetpassword"] = ["password"],
        ["api/changepassword"] = ["oldpassword", "newpassword", "confirmpassword"],
    };

    /// <summary>
    /// Values for any field, and sometimes used as field names: empty text, numbers beyond the int
    /// range, injection strings, control characters and very long text. Plausible ones such as 1, 2
    /// and password1 let some requests get further.
    /// </summary>
    private static readonly string[] _values =
    [
        "", " ", "0", "1", "2", "-1", "3", "yes", "1.5", "1e9", "NaN", "99999999999999999999", "2147483648", "-2147483649",
        "' OR '1'='1", "'; DROP TABLE users; --", "1; UPDATE users SET coin = 999999", "\" OR \"\"=\"", "admin'--",
        "<script>alert(1)</script>", "%00", "\0", "\u001b[31m", "😀🥋", "ñ", "../../etc/passwd", "${jndi:ldap://x}",
        "barear ", "barear ' OR 1=1 --", "a@b", "x@example.com", "password1", "123456", "face", "eyJhbGciOiJub25lIn0.e30.",
        new string('A', 43), new string('x', 5000), new string('9', 300),
    ];

    protected override void Configure(BackendSettings settings)
    {
        // The control player buys a character for 500, which this bonus has to cover.
        settings.Economy.DailyBonus = 1000;
    }

    [DbFact]
    public async Task Malformed_input_on_every_endpoint_gets_no_5xx_and_leaves_a_control_player_untouched()
    {
        var (controlEmail, control) = await Api.NewPlayerAsync("Control", "control-pass-1");
        (await Api.PostAsync("api/daily-bonus", control, ("amount", "10"))).Ok();
        (await Api.PostAsync("api/buy-charactor", control, ("product_id", "2"), ("product_name", "Kenta"), ("p_height", "1.85"), ("p_weight", "165.5"), ("price", "500"))).Ok();
        (await Api.PostAsync("api/update-match-winning", control, ("UserTokenKey", control), ("is_win", "1"), ("coin", "50"))).Ok();
        // By now the control has 1000 - 500 + 50 = 550 coins and three ledger entries, so a stray
        // change to coins, purchases or matches would show.
        var before = await SnapshotAsync(control);
        var controlId = (await Api.DetailsAsync(control)).Int("data.id");
        var ledgerBefore = await Host.Store.LedgerAsync(controlId);

        var (_, fuzzer) = await Api.NewPlayerAsync("Fuzzer");
        // Missing, empty, cut short and made-up tokens, next to the fuzzer's live one. The live
        // one takes some requests past the session check, and the same token with an added x is a
        // near miss.
        var headers = new[] { null, "", "barear ", "barear", "Bearer x", "barear ' OR 1=1 --", "barear " + new string('A', 43), fuzzer, fuzzer + "x", "barear " + new string('-', 43) };
        var sent = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, 8).Select(seed => Task.Run(async () =>
        {
            // A fixed seed for each worker, 1000 to 1007, repeats its sequence of choices, though
            // the number of requests and how they interleave still vary.
            var random = new Random(1000 + seed);
            while (clock.Elapsed < _duration)
            {
                var endpoint = _endpoints[random.Next(_endpoints.Length)];
                // One request in ten is a GET, whatever the endpoint. Of the rest, userdetails
                // gets a GET three times in four, and other endpoints get a POST.
                var method = random.Next(10) == 0 ? HttpMethod.Get : endpoint == "api/userdetails" && random.Next(4) > 0 ? HttpMethod.Get : HttpMethod.Post;
                var header = headers[random.Next(headers.Length)];
                // About one request in twelve goes out as a broken body, which HttpClient would
                // not send.
                if (random.Next(12) == 0)
                {
                    await BrokenBodyAsync(random, endpoint, header);
                    Interlocked.Increment(ref sent);
                    continue;
                }

                var content = Body(random, endpoint, controlEmail);
                try
                {
                    var answer = await Api.SendAsync(endpoint, method, header, content);
                    Assert.True((int)answer.Status < 500, $"{method} {endpoint}: {(int)answer.Status} {answer.Json}");
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    // Adds the request and seed to transport and parsing failures. The filter lets
                    // assertion failures through unchanged, since they already name the request.
                    throw new InvalidOperationException($"{method} {endpoint} (worker seed {1000 + seed}) failed", e);
                }

                Interlocked.Increment(ref sent);
            }
        })).ToArray();
        // A failure in any worker surfaces here, before the control is checked.
        await Task.WhenAll(workers);

        // Guards against a run that passes only because hardly anything was sent.
        Assert.True(sent > 100, $"only {sent} requests were sent");
        Assert.Equal(before, await SnapshotAsync(control));
        Assert.Equal(ledgerBefore, await Host.Store.LedgerAsync(controlId));
        // The log-in shows that the password is unchanged and that no request has locked the
        // account.
        await Api.LoginAsync(controlEmail, "control-pass-1");
        // The first error line becomes the failure message, so an error that was logged but not
        // answered with a 5xx still fails the test.
        var error = Logs.Lines.FirstOrDefault(l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.True(error is null, error);
    }

    /// <summary>A body cut short or lying about its length, on a socket of its own: answered with a 400 record, or not at all when the client left.</summary>
    private async Task BrokenBodyAsync(Random random, string endpoint, string? header)
    {
        var answerable = random.Next(2) == 0;
        var kinds = answerable ? BrokenBodies.Answerable : BrokenBodies.Dropped;
        var kind = kinds[random.Next(kinds.Length)];
        // An answerable body keeps the connection open to receive its reply. For the others the
        // client half-closes or resets, so a reply may never arrive.
        var end = answerable ? RawEnd.Open : random.Next(2) == 0 ? RawEnd.HalfClose : RawEnd.Reset;
        var (head, body) = BrokenBodies.Request(kind, Host.BaseAddress, endpoint, header);
        var answer = await RawHttp.SendAsync(Host.BaseAddress, head, body, end);
        // A missing answer passes here; the next check allows that only for the kinds that cannot
        // be answered.
        Assert.True(answer is null || answer.Status is >= 400 and < 500, $"{kind} to {endpoint}: {answer?.Status} {answer?.Json}");
        Assert.True(!answerable || answer is not null, $"{kind} to {endpoint}: no answer");
    }

    /// <summary>What a player can see of their own account, the leaderboard's changing rank left out.</summary>
    private async Task<string> SnapshotAsync(string session)
    {
        var details = (await Api.DetailsAsync(session)).Ok().Json.ToString();
        var bought = (await Api.PostAsync("api/buy-charactors-list", session)).Ok().Json.ToString();
        var mine = (await Api.PostAsync("api/leatherboard", session)).Ok().Json.GetProperty("myleatherboard");
        // The remaining properties are joined in the order they were sent, so the two snapshots
        // can be compared as text.
        var entry = string.Join(",", mine.EnumerateObject().Where(p => p.Name != "rank").Select(p => $"{p.Name}={p.Value}"));
        return $"{details}\n{bought}\n{entry}";
    }

    /// <summary>
    /// Cases 0 to 5 each send one kind of broken or unexpected body; the other six of the twelve
    /// fall to the default, a form with the endpoint's own fields.
    /// </summary>
    private static HttpContent? Body(Random random, string endpoint, string controlEmail)
    {
        switch (random.Next(12))
        {
            case 0:
                return null;
            case 1:
                return new StringContent("{\"username\":\"x\",\"amount\":5}", Encoding.UTF8, "application/json");
            case 2:
                // Between 1 and 2047 random bytes, labelled as a form so that they reach the form
                // parser.
                var bytes = new byte[random.Next(1, 2048)];
                random.NextBytes(bytes);
                var raw = new ByteArrayContent(bytes);
                raw.Headers.ContentType = ApiClient.Form;
                return raw;
            case 3:
                // One field of 71,680 digits, to test how an oversized form is handled.
                return new StringContent("amount=" + new string('9', 70 * 1024), Encoding.ASCII, "application/x-www-form-urlencoded");
            case 4:
                // Bad percent escapes, empty names and a long run of empty pairs.
                return new StringContent("a=%zz&b=%&&&==&" + new string('&', 200), Encoding.ASCII, "application/x-www-form-urlencoded");
            case 5:
                // The multipart body stops inside its only part, with no closing boundary.
                var cut = new StringContent("--fz\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\n" + controlEmail, Encoding.ASCII);
                cut.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=fz");
                return cut;
            default:
                var names = _fields.TryGetValue(endpoint, out var known) ? known : ["x"];
                var pairs = new List<KeyValuePair<string, string>>();
                foreach (var name in names)
                {
                    // Out of ten rolls, 0 leaves the field out, 1 sends it twice with separately
                    // drawn values, and the others send it once.
                    var roll = random.Next(10);
                    if (roll == 0)
                    {
                        continue;
                    }

                    pairs.Add(KeyValuePair.Create(name, Value(random, name, controlEmail)));
                    if (roll == 1)
                    {
                        pairs.Add(KeyValuePair.Create(name, Value(random, name, controlEmail)));
                    }
                }

                if (random.Next(4) == 0)
                {
                    // A quarter of the forms carry an extra field whose name is a hostile value,
                    // possibly empty.
                    pairs.Add(KeyValuePair.Create(_values[random.Next(_values.Length)], "1"));
                }

                return new FormUrlEncodedContent(pairs);
        }
    }

    private static string Value(Random random, string name, string controlEmail)
    {
        // The control's address goes only where a wrong value cannot change the account (no log-ins: they would lock it).
        if (name == "email" && random.Next(5) == 0)
        {
            return controlEmail;
        }

        // Plain numbers from -3 to 2999 sometimes hit real product ids, prices and results, which
        // takes requests past the format checks.
        if (random.Next(6) == 0)
        {
            return random.Next(-3, 3000).ToString(CultureInfo.InvariantCulture);
        }

        return _values[random.Next(_values.Length)];
    }
}
