/*
 * Signs a player in through the browser and keeps the user read from the ID token. SignIn returns
 * its task at once, then OidcClient prepares the page address, BrowserSignIn opens it and waits
 * for the return, and OidcClient redeems the code and checks the token. ReadUser turns the claims
 * into a user off the main thread; CurrentUser and the task are set in the end handler on the main
 * thread. Configuration has to be set before SignIn, and Tick has to keep running for the time
 * limit to work.
 */
using System.Security.Claims;
using Duende.IdentityModel.OidcClient;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The second provider through the system browser: OpenID Connect authorization code with PKCE (S256), state,
/// nonce and a loopback redirect, no client secret; the ID token is checked (signature by the provider's key set,
/// issuer, audience, expiry, nonce) before its claims make the signed-in user. The provider is found through the
/// discovery document under the settings' authority.
/// </summary>
public sealed class BrowserGoogleSignIn : IGoogleSignIn, ITimedSignIn, IDisposable
{
    private readonly SocialProviders _social;
    private BrowserSignIn<GoogleSignInUser>? _attempt;

    internal BrowserGoogleSignIn(SocialProviders social)
    {
        _social = social;
    }

    public GoogleSignInConfiguration? Configuration { get; set; }

    public bool IsSigningIn => _attempt?.IsWaiting == true;

    public GoogleSignInUser? CurrentUser { get; private set; }

    public SignInTask<GoogleSignInUser> SignIn()
    {
        var task = new SignInTask<GoogleSignInUser>();
        // The finish uses this same object, so a Configuration assigned meanwhile counts from the
        // next sign-in.
        var configuration = Configuration;
        var authority = _social.Settings.GoogleAuthority;
        var problem = configuration is null ? "no sign-in configuration is set"
            : configuration.UseGameSignIn ? "game sign-in does not exist on the desktop"
            : configuration.WebClientId.Length == 0 ? "no web client id is set"
            : ProviderAddress.Problem(authority, "the authority");
        if (problem is not null)
        {
            // Posted, so the caller holds the task before it fails.
            _social.Context.Post(() => task.Fail(new SignInError(SignInStatus.DeveloperError, problem)));
            return task;
        }

        _attempt?.Cancel();
        // Asking for both gives "openid email profile"; "openid" alone still yields a user id.
        var scope = "openid" + (configuration!.RequestEmail ? " email" : "") + (configuration.RequestProfile ? " profile" : "");
        // Goes out with the page request and into the token validator, which ties the ID token to
        // this one sign-in.
        var nonce = Pkce.NewState();
        // These three are captured by the callbacks before they are set. The finish needs a stored
        // state, and that is stored by Open after the preparation has filled them.
        OidcClient? client = null;
        AuthorizeState? prepared = null;
        BrowserSignIn<GoogleSignInUser>? attempt = null;
        attempt = new BrowserSignIn<GoogleSignInUser>(_social, "Google",
            async (redirect, token) =>
            {
                // The prepared state holds the PKCE verifier that the code exchange needs, so it
                // must come from the same preparation as the opened page.
                var login = await client!.ProcessResponseAsync("?" + redirect.Raw, prepared!, cancellationToken: token).ConfigureAwait(false);
                if (login.IsError)
                {
                    throw new SignInFailure(SignInStatus.Error, $"Google's sign-in did not hold: {Describe(login.Error, login.ErrorDescription)}");
                }

                return ReadUser(login.User, login.IdentityToken, configuration);
            },
            (user, error) =>
            {
                // A replaced attempt must not clear its successor. Clearing before the task ends
                // also lets a task handler start a new sign-in.
                if (ReferenceEquals(_attempt, attempt))
                {
                    _attempt = null;
                }

                if (user is not null)
                {
                    // Set before the task succeeds, so its handlers already see the new user.
                    CurrentUser = user;
                    task.Succeed(user);
                }
                else
                {
                    task.Fail(error!);
                }
            });
        _attempt = attempt;
        // Built after the attempt because the redirect address holds the port that the attempt
        // opened. With LoadProfile off, the claims come from the ID token without a further
        // user-info request.
        client = new OidcClient(new OidcClientOptions
        {
            Authority = authority.AbsoluteUri.TrimEnd('/'),
            ClientId = configuration.WebClientId,
            Scope = scope,
            RedirectUri = attempt.RedirectUri.AbsoluteUri,
            LoadProfile = false,
            DisablePushedAuthorization = true,
            ClockSkew = TimeSpan.FromMinutes(1),
            IdentityTokenValidator = new IdTokenValidator(_social.TokenClock, nonce),
            HttpClientFactory = _ => _social.Http,
            BackchannelTimeout = SocialProviders.CallTimeLimit,
            Policy = new Policy
            {
                RequireIdentityTokenSignature = true,
                ValidSignatureAlgorithms = ["RS256"],
                Discovery =
                {
                    RequireHttps = true,
                    AllowHttpOnLoopback = true,
                    ValidateIssuerName = true,

                    // the provider keeps its token endpoint and key set on other hosts than its issuer
                    ValidateEndpoints = false,
                },
            },
        });
        // Discovery needs the network, so the browser opens once this has finished. The attempt's
        // deadline is already running meanwhile.
        attempt.Prepare(async token =>
        {
            prepared = await client.PrepareLoginAsync(new Duende.IdentityModel.Client.Parameters { { "nonce", nonce } }, token).ConfigureAwait(false);
            if (prepared.IsError)
            {
                // The library reports failure as text, so the wording picks the status: "Error
                // connecting to …" becomes NetworkError, anything without "connect" becomes Error.
                throw new SignInFailure(prepared.Error.Contains("connect", StringComparison.OrdinalIgnoreCase) ? SignInStatus.NetworkError : SignInStatus.Error,
                    $"Google's discovery document could not be used: {Describe(prepared.Error, prepared.ErrorDescription)}");
            }

            // BrowserSignIn compares the browser's return with this state, which must be the one
            // inside the start address.
            return (new Uri(prepared.StartUrl), prepared.State);
        });
        return task;
    }

    public void CancelSignIn() => _attempt?.Cancel();

    public void SignOut() => CurrentUser = null;

    public void Disconnect() => CurrentUser = null;

    public void Dispose() => _attempt?.Cancel();

    void ITimedSignIn.Tick(DateTimeOffset now) => _attempt?.Tick(now);

    /// <summary>
    /// A missing claim reads as empty text; just the user id is required.
    /// </summary>
    private static GoogleSignInUser ReadUser(ClaimsPrincipal? user, string? idToken, GoogleSignInConfiguration configuration)
    {
        string Claim(string type) => user?.FindFirst(type)?.Value ?? "";
        var subject = Claim("sub");
        if (subject.Length == 0)
        {
            throw new SignInFailure(SignInStatus.Error, "Google's ID token names no user");
        }

        // An empty, relative or non-web address, such as a data: one, gives no picture instead of
        // failing the sign-in.
        var picture = Uri.TryCreate(Claim("picture"), UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
            ? address
            : null;
        return new GoogleSignInUser
        {
            IdToken = configuration.RequestIdToken ? idToken ?? "" : "",
            UserId = subject,
            DisplayName = Claim("name"),
            GivenName = Claim("given_name"),
            FamilyName = Claim("family_name"),
            Email = configuration.RequestEmail ? Claim("email") : "",
            ImageUrl = picture,
        };
    }

    /// <summary>
    /// "invalid_grant" with "Bad Request" gives "invalid_grant: Bad Request"; without a description
    /// the error stands alone.
    /// </summary>
    private static string Describe(string? error, string? description) =>
        BrowserSignIn<GoogleSignInUser>.Printable(string.IsNullOrEmpty(description) ? error ?? "no reason given" : $"{error}: {description}");
}
