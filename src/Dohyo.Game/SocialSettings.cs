namespace Dohyo.Game;

/// <summary>
/// Where the two social login providers are and who the game is to them. None of what the game itself uses is secret;
/// <see cref="FacebookAppToken"/> and <see cref="GoogleKeysAddress"/> are for the backend the desktop embeds, which checks
/// the sign-ins' credentials with the same providers.
/// </summary>
public sealed record SocialSettings
{
    /// <summary>The domain of the e-mail address made for a provider account that gives none ("client_id@domain").</summary>
    public string EmailDomain { get; init; } = "dohyo.local";

    /// <summary>The first provider's app id (its OAuth client id); empty turns that provider off.</summary>
    public string FacebookAppId { get; init; } = "";

    /// <summary>The first provider's graph host, ending in "/": the profile query goes to this address + "me?access_token=…".</summary>
    public Uri FacebookGraphAddress { get; init; } = new("https://graph.facebook.com/");

    /// <summary>The first provider's sign-in page (OAuth authorization endpoint).</summary>
    public Uri FacebookAuthorizeAddress { get; init; } = new("https://www.facebook.com/dialog/oauth");

    /// <summary>The first provider's token endpoint, where the sign-in's code and PKCE verifier buy the access token.</summary>
    public Uri FacebookTokenAddress { get; init; } = new("https://graph.facebook.com/oauth/access_token");

    /// <summary>The second provider's OpenID Connect issuer; its discovery document lives under it.</summary>
    public Uri GoogleAuthority { get; init; } = new("https://accounts.google.com");

    /// <summary>The web client id registered with the second provider; empty turns that provider off.</summary>
    public string GoogleWebClientId { get; init; } = "";

    /// <summary>How long a sign-in waits for the browser to come back before it ends as timed out.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The first provider's app token ("APPID|SECRET") with which the embedded backend asks the graph's debug_token
    /// about an access token; empty, that backend takes no first-provider sign-ins. A secret: never sent by the game,
    /// never logged.
    /// </summary>
    public string FacebookAppToken { get; init; } = "";

    /// <summary>The key set against which the embedded backend checks the second provider's ID tokens.</summary>
    public Uri GoogleKeysAddress { get; init; } = new("https://www.googleapis.com/oauth2/v3/certs");

    /// <summary>Names no value: the settings hold the app token, and a record would print every member.</summary>
    public override string ToString() => "SocialSettings";
}
