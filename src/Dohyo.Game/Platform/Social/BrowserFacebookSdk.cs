/*
 * Turns a log-in call into a browser round trip and keeps the resulting token in memory for graph
 * queries. Init has to come first, since it checks the settings and decides whether log-ins are
 * accepted. LogInWithReadPermissions gives BrowserSignIn two callbacks: ExchangeAsync, which swaps
 * the returned code for a token off the main thread, and an end handler on the main thread, which
 * stores that token. Api sends the stored token with a query and answers through the game
 * context's queue. Tick has to be called regularly, or a browser that stays away leaves the
 * attempt waiting.
 */
using System.Text.Json;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The first provider through the system browser: OAuth 2.0 authorization code with PKCE (S256) and a loopback
/// redirect, no client secret. The sign-in page is the settings' authorize address, the code and verifier buy the
/// access token at the token address, and graph queries go to the graph address with that token.
/// </summary>
public sealed class BrowserFacebookSdk : IFacebookSdk, ITimedSignIn, IDisposable
{
    private const int MaxAnswerBytes = 256 * 1024;

    private readonly SocialProviders _social;
    private Action<bool>? _onVisibilityChange;
    /// <summary>
    /// The newest attempt, null once it has ended. A replaced attempt may still be ending, so the
    /// end handler compares itself with this field first.
    /// </summary>
    private BrowserSignIn<FacebookLoginResult>? _attempt;
    private string _unusable = "it was not initialised";

    internal BrowserFacebookSdk(SocialProviders social)
    {
        _social = social;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>
    /// Stays true after CancelSignIn until the attempt's posted end has run.
    /// </summary>
    public bool IsSigningIn => _attempt?.IsWaiting == true;

    /// <summary>App-start events sent; they stay in the game (no analytics leave it).</summary>
    public int AppActivations { get; private set; }

    /// <summary>
    /// Reports completion whether or not the settings are usable, so the caller has to read
    /// IsInitialized afterwards.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool>? onVisibilityChange = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _onVisibilityChange = onVisibilityChange;
        var settings = _social.Settings;
        // The first problem found wins; null means that the app id and the three addresses passed.
        var problem = settings.FacebookAppId.Length == 0 ? "no app id is set"
            : ProviderAddress.Problem(settings.FacebookAuthorizeAddress, "the sign-in page")
              ?? ProviderAddress.Problem(settings.FacebookTokenAddress, "the token address")
              ?? ProviderAddress.Problem(settings.FacebookGraphAddress, "the graph address");
        IsInitialized = problem is null;
        _unusable = problem ?? "";
        _social.Context.Post(onInitComplete);
    }

    public void ActivateApp()
    {
        if (IsInitialized)
        {
            AppActivations++;
        }
    }

    /// <summary>
    /// Returns at once and reports later on the main thread. A failed or cancelled log-in leaves an
    /// earlier token in place.
    /// </summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var asked = (permissions ?? []).ToArray();
        if (!IsInitialized)
        {
            // Copied now because Init may change the field before the posted callback runs.
            var why = _unusable;
            _social.Context.Post(() => callback(new FacebookLoginResult { Error = $"Facebook cannot be used: {why}" }));
            return;
        }

        _attempt?.Cancel();
        var settings = _social.Settings;
        var verifier = Pkce.NewVerifier();
        var state = Pkce.NewState();
        // Declared first because both callbacks capture it. The exchange cannot run before the
        // assignment, as BrowserSignIn refuses a return until Open has stored the state.
        BrowserSignIn<FacebookLoginResult>? attempt = null;
        attempt = new BrowserSignIn<FacebookLoginResult>(_social, "Facebook",
            (redirect, token) => ExchangeAsync(redirect["code"]!, verifier, attempt!.RedirectUri, asked, token),
            (result, error) =>
            {
                // a log-in that a newer one replaced leaves the game hidden behind the newer one's page
                if (ReferenceEquals(_attempt, attempt))
                {
                    // Cleared before the callback runs, so a callback that starts another log-in
                    // keeps its new attempt here.
                    _attempt = null;
                    _onVisibilityChange?.Invoke(true);
                }

                if (result?.AccessToken is { } accessToken)
                {
                    CurrentAccessToken = accessToken;
                }

                // Either result or error is set. Cancelled covers giving up in the game as well as
                // declining on the provider's page.
                callback(result ?? (error!.Status == SignInStatus.Canceled
                    ? new FacebookLoginResult { Cancelled = true }
                    : new FacebookLoginResult { Error = error.Message }));
            });
        // Set before Open, which ends the attempt on the spot when no browser opens; the end
        // handler must then find itself here to report the game visible again.
        _attempt = attempt;
        // A query already in the configured address is kept: one ending in ?v=1 goes on with
        // &client_id=. State and challenge are added unescaped, so Pkce has to return URL-safe
        // text.
        var address = settings.FacebookAuthorizeAddress.AbsoluteUri
            + (settings.FacebookAuthorizeAddress.Query.Length > 0 ? "&" : "?")
            + "client_id=" + Uri.EscapeDataString(settings.FacebookAppId)
            + "&redirect_uri=" + Uri.EscapeDataString(attempt.RedirectUri.AbsoluteUri)
            + "&response_type=code"
            + "&scope=" + Uri.EscapeDataString(string.Join(",", asked))
            + "&state=" + state
            + "&code_challenge=" + Pkce.Challenge(verifier)
            + "&code_challenge_method=S256";
        // Comes before Open so that a failure inside it reports true after this false, not before.
        _onVisibilityChange?.Invoke(false);
        attempt.Open(new Uri(address), state);
    }

    public void CancelSignIn() => _attempt?.Cancel();

    public void LogOut() => CurrentAccessToken = null;

    public void Api(string query, Action<FacebookGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CurrentAccessToken is not { } token)
        {
            _social.Context.Post(() => callback(new FacebookGraphResult { Error = "no player is logged in" }));
            return;
        }

        // The path is joined to the graph address as text, so leading slashes go: "/me?fields=id"
        // becomes "me?fields=id&access_token=…", and "me" becomes "me?access_token=…".
        var path = (query ?? "").TrimStart('/');
        var address = _social.Settings.FacebookGraphAddress.AbsoluteUri + path + (path.Contains('?', StringComparison.Ordinal) ? "&" : "?")
            + "access_token=" + Uri.EscapeDataString(token.TokenString);
        _ = QueryAsync(address, callback);
    }

    public void Dispose() => _attempt?.Cancel();

    void ITimedSignIn.Tick(DateTimeOffset now) => _attempt?.Tick(now);

    /// <summary>
    /// Runs off the main thread, so it returns the token instead of setting CurrentAccessToken. The
    /// redirect address must equal the one sent to the sign-in page, port included, or the provider
    /// rejects the code.
    /// </summary>
    private async Task<FacebookLoginResult> ExchangeAsync(string code, string verifier, Uri redirectUri, string[] permissions, CancellationToken token)
    {
        var settings = _social.Settings;
        using var form = new FormUrlEncodedContent(
        [
            new("client_id", settings.FacebookAppId),
            new("redirect_uri", redirectUri.AbsoluteUri),
            new("code", code),
            new("code_verifier", verifier),
        ]);
        using var answer = await _social.Http.PostAsync(settings.FacebookTokenAddress, form, token).ConfigureAwait(false);
        // Read before the status check because a refusal carries its reason in the body.
        var body = await ReadCappedAsync(answer, token).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode)
        {
            throw new SignInFailure(SignInStatus.Error, $"Facebook refused the sign-in's code ({(int)answer.StatusCode}): {ErrorMessage(body)}");
        }

        // Stays null when the JSON is no object, lacks access_token or holds a non-string there;
        // these cases share the failure below.
        string? accessToken = null;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("access_token", out var value) && value.ValueKind == JsonValueKind.String)
            {
                accessToken = value.GetString();
            }
        }
        catch (JsonException)
        {
            throw new SignInFailure(SignInStatus.Error, "Facebook's token answer is not JSON");
        }

        if (string.IsNullOrEmpty(accessToken))
        {
            throw new SignInFailure(SignInStatus.Error, "Facebook's token answer holds no access token");
        }

        return new FacebookLoginResult { RawResult = body, AccessToken = new FacebookAccessToken(accessToken, permissions) };
    }

    private async Task QueryAsync(string address, Action<FacebookGraphResult> callback)
    {
        FacebookGraphResult result;
        // Held until the callback is posted, so the hold does not end between the answer and its
        // callback.
        using (_social.Platform.Held.Begin("a Facebook graph query"))
        {
            try
            {
                using var answer = await _social.Http.GetAsync(new Uri(address)).ConfigureAwait(false);
                var media = answer.Content.Headers.ContentType?.MediaType ?? "";
                if (media.StartsWith("image/", StringComparison.Ordinal))
                {
                    // The picture itself is not handed on; the caller gets a note with its decoded
                    // length and type.
                    var length = (await ReadCappedAsync(answer, CancellationToken.None).ConfigureAwait(false)).Length;
                    result = new FacebookGraphResult { RawResult = $"({length} characters of {media})" };
                }
                else
                {
                    var body = await ReadCappedAsync(answer, CancellationToken.None).ConfigureAwait(false);
                    result = answer.IsSuccessStatusCode
                        ? new FacebookGraphResult { RawResult = body }
                        : new FacebookGraphResult { Error = $"the graph answered {(int)answer.StatusCode}: {ErrorMessage(body)}", RawResult = body };
                }
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException or IOException or InvalidDataException)
            {
                // The HTTP client's time limit arrives as a cancelled operation and an over-long
                // answer as InvalidDataException, so both are reported here like a lost
                // connection.
                result = new FacebookGraphResult { Error = $"the graph could not be reached: {error.Message}" };
            }

            _social.Context.Post(() => callback(result));
        }
    }

    private static async Task<string> ReadCappedAsync(HttpResponseMessage answer, CancellationToken token)
    {
        // A missing length compares as false, so such an answer goes on to the count below.
        if (answer.Content.Headers.ContentLength > MaxAnswerBytes)
        {
            throw new InvalidDataException($"the answer is longer than {MaxAnswerBytes} bytes");
        }

        await using var stream = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var reader = new StreamReader(stream);
        // The extra character tells full from too long: 262,144 characters pass, while a 262,145th
        // is read and refused.
        var buffer = new char[MaxAnswerBytes + 1];
        // ReadBlockAsync goes on until the buffer is full or the stream ends; a plain read could
        // stop at the first chunk and cut the body short.
        var length = await reader.ReadBlockAsync(buffer.AsMemory(), token).ConfigureAwait(false);
        if (length > MaxAnswerBytes)
        {
            throw new InvalidDataException($"the answer is longer than {MaxAnswerBytes} bytes");
        }

        return new string(buffer, 0, length);
    }

    /// <summary>The provider's error message ({"error":{"message":…}}), or a note that there is none.</summary>
    private static string ErrorMessage(string body)
    {
        // A body that is not JSON, such as an HTML page, ends in the fixed note, so the status
        // code still reaches the caller.
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var error))
            {
                if (error.ValueKind == JsonValueKind.Object && error.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String)
                {
                    return BrowserSignIn<FacebookLoginResult>.Printable(message.GetString()!);
                }

                // The plain OAuth form: {"error":"invalid_grant"} gives "invalid_grant".
                if (error.ValueKind == JsonValueKind.String)
                {
                    return BrowserSignIn<FacebookLoginResult>.Printable(error.GetString()!);
                }
            }
        }
        catch (JsonException)
        {
        }

        return "no error message";
    }
}
