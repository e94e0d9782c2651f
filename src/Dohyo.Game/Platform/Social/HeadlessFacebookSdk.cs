namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The first provider headless: it records what the game asked and ends a log-in when a test says so
/// (<see cref="CompleteLogIn"/>, <see cref="FailLogIn"/>, <see cref="AnswerLogIn"/>, <see cref="CancelSignIn"/>), or
/// when the sign-in timeout of the game's clock runs out. Every callback comes in the next frame.
/// </summary>
public sealed class HeadlessFacebookSdk : IFacebookSdk, ITimedSignIn
{
    private readonly SocialProviders _social;
    private readonly List<IReadOnlyList<string>> _logIns = [];
    private readonly List<string> _queries = [];
    private Action<bool>? _onVisibilityChange;
    private Pending? _pending;

    internal HeadlessFacebookSdk(SocialProviders social)
    {
        _social = social;
    }

    /// <summary>Whether <see cref="Init"/> makes the provider usable (a test turns it off to try the failure).</summary>
    public bool InitSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    public bool IsSigningIn => _pending is not null;

    public int Inits { get; private set; }

    public int AppActivations { get; private set; }

    public int LogOuts { get; private set; }

    /// <summary>The permissions each log-in asked for, in order.</summary>
    public IReadOnlyList<IReadOnlyList<string>> LogIns => _logIns;

    /// <summary>The graph queries asked, in order.</summary>
    public IReadOnlyList<string> Queries => _queries;

    /// <summary>Answers graph queries; unset, they fail.</summary>
    public Func<string, FacebookGraphResult>? QueryAnswer { get; set; }

    public void Init(Action onInitComplete, Action<bool>? onVisibilityChange = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Inits++;
        _onVisibilityChange = onVisibilityChange;
        IsInitialized = InitSucceeds;
        _social.Context.Post(onInitComplete);
    }

    public void ActivateApp() => AppActivations++;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var asked = (permissions ?? []).ToArray();
        _logIns.Add(asked);
        if (!IsInitialized)
        {
            _social.Context.Post(() => callback(new FacebookLoginResult { Error = "Facebook cannot be used: it was not initialised" }));
            return;
        }

        if (_pending is not null)
        {
            End(new FacebookLoginResult { Cancelled = true });
        }

        _pending = new Pending(asked, callback, _social.Context.Clock.GetUtcNow() + _social.SignInTimeout);
        _onVisibilityChange?.Invoke(false);
    }

    /// <summary>Ends the waiting log-in with an access token; the raw result is {"access_token": token}.</summary>
    public void CompleteLogIn(string accessToken)
    {
        var asked = Require().Permissions;
        End(new FacebookLoginResult
        {
            RawResult = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["access_token"] = accessToken }),
            AccessToken = new FacebookAccessToken(accessToken, asked),
        });
    }

    /// <summary>Ends the waiting log-in with an error text.</summary>
    public void FailLogIn(string error) => End(new FacebookLoginResult { Error = error });

    /// <summary>Ends the waiting log-in with any result at all (null too), as a provider might hand it over.</summary>
    public void AnswerLogIn(FacebookLoginResult? result)
    {
        Require();
        var pending = _pending!;
        _pending = null;
        if (result?.AccessToken is { } token)
        {
            CurrentAccessToken = token;
        }

        _social.Context.Post(() =>
        {
            // a log-in that a newer one replaced leaves the game hidden behind the newer one's page
            if (_pending is null)
            {
                _onVisibilityChange?.Invoke(true);
            }

            pending.Callback(result!);
        });
    }

    /// <summary>The player's cancel: the waiting log-in ends as cancelled; nothing when none waits.</summary>
    public void CancelSignIn()
    {
        if (_pending is not null)
        {
            End(new FacebookLoginResult { Cancelled = true });
        }
    }

    public void LogOut()
    {
        LogOuts++;
        CurrentAccessToken = null;
    }

    public void Api(string query, Action<FacebookGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queries.Add(query);
        var answer = !IsLoggedIn ? new FacebookGraphResult { Error = "no player is logged in" }
            : QueryAnswer?.Invoke(query) ?? new FacebookGraphResult { Error = "the headless provider has no graph" };
        _social.Context.Post(() => callback(answer));
    }

    void ITimedSignIn.Tick(DateTimeOffset now)
    {
        if (_pending is { } pending && now >= pending.Deadline)
        {
            End(new FacebookLoginResult { Error = $"the browser did not come back within {_social.SignInTimeout.TotalSeconds:0.###} s" });
        }
    }

    private Pending Require() => _pending ?? throw new InvalidOperationException("no Facebook log-in is waiting");

    private void End(FacebookLoginResult result) => AnswerLogIn(result);

    private sealed record Pending(IReadOnlyList<string> Permissions, Action<FacebookLoginResult> Callback, DateTimeOffset Deadline);
}
