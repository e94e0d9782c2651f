namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The second provider headless: it records each sign-in's configuration and ends the waiting sign-in when a
/// test says so (<see cref="Complete"/>, <see cref="Fail"/>, <see cref="CancelSignIn"/>), or when the sign-in
/// timeout of the game's clock runs out. The task ends in the next frame.
/// </summary>
public sealed class HeadlessGoogleSignIn : IGoogleSignIn, ITimedSignIn
{
    private readonly SocialProviders _social;
    private readonly List<GoogleSignInConfiguration?> _signIns = [];
    private (SignInTask<GoogleSignInUser> Task, DateTimeOffset Deadline)? _pending;

    internal HeadlessGoogleSignIn(SocialProviders social)
    {
        _social = social;
    }

    public GoogleSignInConfiguration? Configuration { get; set; }

    public bool IsSigningIn => _pending is not null;

    public GoogleSignInUser? CurrentUser { get; private set; }

    /// <summary>The configuration each sign-in started with, in order.</summary>
    public IReadOnlyList<GoogleSignInConfiguration?> SignIns => _signIns;

    public int SignOuts { get; private set; }

    public int Disconnects { get; private set; }

    public SignInTask<GoogleSignInUser> SignIn()
    {
        _signIns.Add(Configuration);
        var task = new SignInTask<GoogleSignInUser>();
        if (Configuration is not { WebClientId.Length: > 0, UseGameSignIn: false })
        {
            _social.Context.Post(() => task.Fail(new SignInError(SignInStatus.DeveloperError, "no usable sign-in configuration is set")));
            return task;
        }

        CancelSignIn();
        _pending = (task, _social.Context.Clock.GetUtcNow() + _social.SignInTimeout);
        return task;
    }

    /// <summary>Ends the waiting sign-in with this user.</summary>
    public void Complete(GoogleSignInUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var task = Take();
        CurrentUser = user;
        _social.Context.Post(() => task.Succeed(user));
    }

    /// <summary>Ends the waiting sign-in with an error.</summary>
    public void Fail(SignInStatus status, string message)
    {
        var task = Take();
        _social.Context.Post(() => task.Fail(new SignInError(status, message)));
    }

    /// <summary>The player's cancel: the waiting sign-in ends as cancelled; nothing when none waits.</summary>
    public void CancelSignIn()
    {
        if (_pending is not null)
        {
            Fail(SignInStatus.Canceled, SignInError.CancelledInGame);
        }
    }

    public void SignOut()
    {
        SignOuts++;
        CurrentUser = null;
    }

    public void Disconnect()
    {
        Disconnects++;
        CurrentUser = null;
    }

    void ITimedSignIn.Tick(DateTimeOffset now)
    {
        if (_pending is { } pending && now >= pending.Deadline)
        {
            Fail(SignInStatus.Timeout, $"the browser did not come back within {_social.SignInTimeout.TotalSeconds:0.###} s");
        }
    }

    private SignInTask<GoogleSignInUser> Take()
    {
        var task = _pending?.Task ?? throw new InvalidOperationException("no Google sign-in is waiting");
        _pending = null;
        return task;
    }
}
