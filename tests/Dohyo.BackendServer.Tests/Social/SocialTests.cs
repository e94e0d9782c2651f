/*
 * Tests social sign-in for Google and Facebook against a fake provider, on whichever database the
 * derived class names. InitializeAsync starts the provider before the base class starts the host,
 * because Configure copies the provider's addresses and ids into the settings. Tests get a
 * credential from the provider, post it through SocialAsync and check the answer. The refusal
 * tests also look in the store, to see that no account was left behind.
 */
using System.Security.Cryptography;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;
using Dohyo.FakeProvider;

namespace Dohyo.BackendServer.Tests.Social;

public abstract class SocialTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// Set in InitializeAsync, since starting the provider is asynchronous; Provider must not be
    /// read before that.
    /// </summary>
    private FakeSocialProvider? _provider;

    private FakeSocialProvider Provider => _provider!;

    public override async Task InitializeAsync()
    {
        _provider = await FakeSocialProvider.StartAsync(new FakeProviderOptions
        {
            GoogleClientId = "dohyo-tests.apps.googleusercontent.com",
            FacebookAppId = "424242",
            FacebookAppToken = "424242|app-secret",
        });
        // The base call runs Configure, which reads Provider, so it has to come after the provider
        // has started.
        await base.InitializeAsync();
    }

    public override async Task DisposeAsync()
    {
        // Stops the host before the provider it calls.
        await base.DisposeAsync();
        await Provider.DisposeAsync();
    }

    protected override void Configure(BackendSettings settings)
    {
        settings.Google.ClientId = Provider.GoogleClientId;
        settings.Google.JwksUrl = Provider.JwksUrl;
        settings.Google.Issuers = [Provider.GoogleIssuer];
        settings.Facebook.AppId = Provider.FacebookAppId;
        settings.Facebook.AppToken = Provider.FacebookAppToken;
        settings.Facebook.GraphBaseUrl = Provider.GraphBaseUrl;
    }

    /// <summary>
    /// The client field is "face" for Google and Facebook credentials alike, so the tests show that
    /// this field does not decide which provider checks the credential.
    /// </summary>
    private Task<Answer> SocialAsync(string clientId, string credential, string name = "Taro", string email = "taro@example.com") =>
        Api.PostAsync("api/social-signup", null, ("full_name", name), ("email", email), ("client", "face"), ("client_id", clientId), ("provider_token", credential));

    /// <summary>
    /// Gives a random id from 100000000 to 2147483646, the upper bound being exclusive. Tests of a
    /// class share one database, so fixed ids could meet accounts made by an earlier test.
    /// </summary>
    private static string NewId() => RandomNumberGenerator.GetInt32(100_000_000, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [DbFact]
    public async Task A_good_Google_token_signs_up_once_and_logs_in_after()
    {
        var sub = NewId();
        var first = (await SocialAsync(sub, Provider.GoogleToken(sub, Clock.GetUtcNow()))).Ok();
        var details = (await Api.DetailsAsync("barear " + first.Text("token"))).Ok();
        Assert.Equal("Taro", details.Json.GetProperty("data").GetProperty("full_name").GetString());

        // The same subject with another name must reach the same account: the session token
        // differs, but the user id stays equal.
        var second = (await SocialAsync(sub, Provider.GoogleToken(sub, Clock.GetUtcNow()), name: "Renamed")).Ok();
        Assert.NotEqual(first.Text("token"), second.Text("token"));
        Assert.Equal(details.Int("data.id"), (await Api.DetailsAsync("barear " + second.Text("token"))).Ok().Int("data.id"));

        var other = NewId();
        var third = (await SocialAsync(other, Provider.GoogleToken(other, Clock.GetUtcNow()))).Ok();
        Assert.NotEqual(details.Int("data.id"), (await Api.DetailsAsync("barear " + third.Text("token"))).Ok().Int("data.id"));
        // Three sign-ins were verified on one host, yet the signing keys were fetched once, so the
        // host must keep them between requests.
        Assert.Equal(1, Provider.JwksFetches);
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test below; "unsigned" falls to its default
    /// branch, as would a name added here without a branch of its own.
    /// </summary>
    public static TheoryData<string> ForgedGoogle => ["other key", "other audience", "other issuer", "expired", "not yet valid", "other subject", "tampered", "unsigned"];

    [DbTheory]
    [MemberData(nameof(ForgedGoogle))]
    public async Task A_Google_token_that_fails_a_check_is_refused_and_makes_no_account(string forgery)
    {
        var sub = NewId();
        var now = Clock.GetUtcNow();
        // A freshly made key the provider does not publish, so a signature made with it cannot be
        // verified against the provider's key set.
        using var otherKey = RSA.Create(2048);
        // Each forgery spoils one aspect of an otherwise acceptable token. "Other subject" is
        // correctly signed but for a different id than the one posted, while "tampered" has its
        // payload rewritten to the posted id and so no longer fits its signature.
        var token = forgery switch
        {
            "other key" => Provider.GoogleToken(sub, now, signer: otherKey),
            "other audience" => Provider.GoogleToken(sub, now, audience: "someone-else.apps.googleusercontent.com"),
            "other issuer" => Provider.GoogleToken(sub, now, issuer: "https://evil.example"),
            "expired" => Provider.GoogleToken(sub, now - TimeSpan.FromHours(2)),
            "not yet valid" => Provider.GoogleToken(sub, now + TimeSpan.FromHours(1)),
            "other subject" => Provider.GoogleToken(NewId(), now),
            "tampered" => Tamper(Provider.GoogleToken(NewId(), now), sub),
            _ => Unsigned(sub),
        };
        (await SocialAsync(sub, token)).Refused();
        // Asks the store directly, because a refusal alone would not show whether an account had
        // been created first.
        Assert.Null(await Host.Store.FindUserBySourceAsync("google", sub));
    }

    [DbFact]
    public async Task A_good_Facebook_token_signs_up_once_and_logs_in_after()
    {
        var id = NewId();
        var first = (await SocialAsync(id, Provider.FacebookToken(id), email: $"{id}@social.dohyo.local")).Ok();
        var data = (await Api.DetailsAsync("barear " + first.Text("token"))).Ok().Json.GetProperty("data");
        Assert.Equal($"{id}@social.dohyo.local", data.GetProperty("email").GetString());

        var second = (await SocialAsync(id, Provider.FacebookToken(id))).Ok();
        Assert.Equal(data.GetProperty("id").GetInt32(), (await Api.DetailsAsync("barear " + second.Text("token"))).Ok().Int("data.id"));
    }

    [DbTheory]
    [InlineData("unknown token")]
    [InlineData("other app")]
    [InlineData("not valid")]
    [InlineData("other user")]
    public async Task A_Facebook_token_that_fails_a_check_is_refused_and_makes_no_account(string forgery)
    {
        var id = NewId();
        // The first token was never issued by the provider, the next two are issued with a wrong
        // app id or as not valid, and the last is good but belongs to another user.
        var token = forgery switch
        {
            "unknown token" => "EAAB" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24)),
            "other app" => Provider.FacebookToken(id, appId: "999"),
            "not valid" => Provider.FacebookToken(id, valid: false),
            _ => Provider.FacebookToken(NewId()),
        };
        (await SocialAsync(id, token)).Refused();
        Assert.Null(await Host.Store.FindUserBySourceAsync("facebook", id));
    }

    [DbFact]
    public async Task An_unreachable_provider_is_a_200_refusal()
    {
        // Only the host's settings point at the dead port. The fake provider keeps running and
        // still issues good tokens, so the refusals come from the failed lookups.
        Settings.Facebook.GraphBaseUrl = "http://127.0.0.1:1/";
        Settings.Google.JwksUrl = "http://127.0.0.1:1/jwks";
        // The running host was started with the working addresses; the restart puts the new ones
        // into use.
        await StartAsync();
        var id = NewId();
        (await SocialAsync(id, Provider.FacebookToken(id))).Refused();
        (await SocialAsync(id, Provider.GoogleToken(id, Clock.GetUtcNow()))).Refused();
    }

    [DbFact]
    public async Task Social_sign_in_without_the_credential_is_a_4xx()
    {
        (await Api.PostAsync("api/social-signup", null, ("full_name", "Taro"), ("email", "t@example.com"), ("client", "face"), ("client_id", NewId()))).Malformed();
        (await SocialAsync("id with spaces", "EAABxyz")).Malformed();
    }

    [DbFact]
    public async Task The_app_token_never_reaches_the_log()
    {
        var id = NewId();
        (await SocialAsync(id, Provider.FacebookToken(id))).Ok();
        (await SocialAsync(id, Provider.FacebookToken(NewId()))).Refused();
        // This is the part of the configured app token after the bar, so the check also catches
        // the whole token. One accepted and one refused sign-in come first, so both paths have had
        // a chance to log it.
        Logs.AssertNeverLogged("app-secret");
    }

    /// <summary>
    /// Replaces the subject in the payload and leaves header and signature as they were, so the
    /// claims read correctly but the signature covers the old payload.
    /// </summary>
    private static string Tamper(string token, string subject)
    {
        var parts = token.Split('.');
        var payload = System.Text.Json.Nodes.JsonNode.Parse(Base64UrlDecode(parts[1]))!;
        payload["sub"] = subject;
        parts[1] = Base64UrlEncode(System.Text.Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return string.Join('.', parts);
    }

    /// <summary>
    /// Builds a token whose header declares the algorithm "none". Issuer, audience and subject
    /// match what the host expects and the expiry lies far beyond the test clock, so the claims
    /// give no reason for refusal.
    /// </summary>
    private string Unsigned(string subject)
    {
        var header = Base64UrlEncode("""{"alg":"none","typ":"JWT"}"""u8.ToArray());
        var body = Base64UrlEncode(System.Text.Encoding.UTF8.GetBytes(
            $$"""{"iss":"{{Provider.GoogleIssuer}}","aud":"{{Provider.GoogleClientId}}","sub":"{{subject}}","exp":4102444800}"""));
        // The third segment is filled so that the token keeps the usual three-part form.
        return $"{header}.{body}.AAAA";
    }

    /// <summary>
    /// Base64url as JWTs use it: no padding, with '-' and '_' in place of '+' and '/'.
    /// </summary>
    private static string Base64UrlEncode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Base64UrlDecode(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding Convert requires: 6 characters get two '=', 7 get one, and 8 get
        // none because the outer remainder turns 4 into 0.
        return Convert.FromBase64String(padded + new string('=', (4 - (padded.Length % 4)) % 4));
    }
}
