using System.Globalization;
using System.Net.Sockets;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// One sign-in in the system browser with a loopback redirect: the provider's page opens through the platform's
/// web opener, the browser comes back to <see cref="RedirectUri"/>, the state is checked, and the provider-specific
/// finish (the code exchange and its checks) runs off the main thread, held for headless frames. It ends exactly
/// once, on the main thread: with a result, or with an error when cancelled, timed out on the game's clock,
/// refused by the provider, or when the browser came back with another state or without a code. Nothing it does
/// before its end changes the game.
/// </summary>
internal sealed class BrowserSignIn<T>
    where T : class
{
    private const int Waiting = 0;
    private const int Finishing = 1;
    private const int Ended = 2;

    private readonly SocialProviders _social;
    private readonly string _provider;
    private readonly Func<RedirectQuery, CancellationToken, Task<T>> _finish;
    private readonly Action<T?, SignInError?> _onEnd;
    private readonly CancellationTokenSource _cancel = new();
    private readonly LoopbackRedirect? _redirect;
    private readonly DateTimeOffset _deadline;
    private string? _state;
    private int _phase;
    private bool _ended;

    /// <param name="finish">Turns the browser's answer (its state already checked, a code in it) into the result; throws <see cref="SignInFailure"/> to refuse it.</param>
    /// <param name="onEnd">Runs once on the main thread: the result, or the error.</param>
    public BrowserSignIn(SocialProviders social, string provider, Func<RedirectQuery, CancellationToken, Task<T>> finish, Action<T?, SignInError?> onEnd)
    {
        _social = social;
        _provider = provider;
        _finish = finish;
        _onEnd = onEnd;
        _deadline = social.Context.Clock.GetUtcNow() + social.SignInTimeout;
        try
        {
            _redirect = LoopbackRedirect.Start();
            _redirect.Listen(OnRedirectAsync);
        }
        catch (SocketException error)
        {
            _redirect = null;
            Interlocked.Exchange(ref _phase, Ended);
            social.Context.Post(() => End(null, new SignInError(SignInStatus.DeveloperError, $"no loopback port for the browser's return: {error.Message}")));
        }
    }

    /// <summary>Where the browser comes back: "http://127.0.0.1:{port}/".</summary>
    public Uri RedirectUri => _redirect?.RedirectUri ?? new Uri("http://127.0.0.1/");

    public bool IsWaiting => !_ended;

    /// <summary>Main thread: opens the provider's page; the browser must come back with <paramref name="state"/>.</summary>
    public void Open(Uri address, string state)
    {
        if (Volatile.Read(ref _phase) != Waiting)
        {
            return;
        }

        Volatile.Write(ref _state, state);
        if (!_social.Platform.OpenWebAddress(address.AbsoluteUri))
        {
            EndNow(new SignInError(SignInStatus.DeveloperError, "the browser could not be opened for the sign-in page"));
        }
    }

    /// <summary>Main thread: prepares the page off the main thread (held), then opens it.</summary>
    public void Prepare(Func<CancellationToken, Task<(Uri Address, string State)>> prepare)
    {
        _ = PrepareAsync(prepare);
    }

    /// <summary>Main thread: the player gave up; the end (cancelled) comes in the next frame.</summary>
    public void Cancel()
    {
        if (_ended)
        {
            return;
        }

        if (Interlocked.CompareExchange(ref _phase, Ended, Waiting) == Waiting)
        {
            _redirect?.Dispose();
            _social.Context.Post(() => End(null, new SignInError(SignInStatus.Canceled, SignInError.CancelledInGame)));
        }
        else
        {
            // finishing: its steps stop at their next wait and end it as cancelled
            _cancel.Cancel();
        }
    }

    /// <summary>Main thread, every frame: a browser that has not come back by the deadline ends the sign-in.</summary>
    public void Tick(DateTimeOffset now)
    {
        if (now >= _deadline && Interlocked.CompareExchange(ref _phase, Ended, Waiting) == Waiting)
        {
            var waited = _social.SignInTimeout.TotalSeconds;
            EndNow(new SignInError(SignInStatus.Timeout, string.Create(CultureInfo.InvariantCulture, $"the browser did not come back within {waited:0.###} s")));
        }
    }

    private async Task PrepareAsync(Func<CancellationToken, Task<(Uri Address, string State)>> prepare)
    {
        using var held = _social.Platform.Held.Begin($"preparing the {_provider} sign-in");
        try
        {
            var (address, state) = await prepare(_cancel.Token).ConfigureAwait(false);
            _social.Context.Post(() => Open(address, state));
        }
        catch (Exception error)
        {
            if (Interlocked.CompareExchange(ref _phase, Ended, Waiting) == Waiting)
            {
                var failure = Describe(error);
                _social.Context.Post(() => End(null, failure));
            }
        }
    }

    private async Task<LoopbackPage> OnRedirectAsync(RedirectQuery query)
    {
        if (Interlocked.CompareExchange(ref _phase, Finishing, Waiting) != Waiting)
        {
            return LoopbackPage.Ended;
        }

        using var held = _social.Platform.Held.Begin($"finishing the {_provider} sign-in");
        T? result = null;
        SignInError? failure = null;
        var expected = Volatile.Read(ref _state);
        if (expected is null || !Pkce.SameText(query["state"], expected))
        {
            failure = new SignInError(SignInStatus.Error, "the browser came back with another state than the sign-in this game started");
        }
        else if (query["error"] is { } error)
        {
            failure = error == "access_denied"
                ? new SignInError(SignInStatus.Canceled, $"the player declined on the {_provider} page")
                : new SignInError(SignInStatus.Error, $"{_provider} answered '{Printable(error)}': {Printable(query["error_description"] ?? query["error_message"] ?? "")}");
        }
        else if (string.IsNullOrEmpty(query["code"]))
        {
            failure = new SignInError(SignInStatus.Error, "the browser came back without a code");
        }
        else
        {
            try
            {
                result = await _finish(query, _cancel.Token).ConfigureAwait(false);
            }
            catch (Exception thrown)
            {
                failure = Describe(thrown);
            }
        }

        Interlocked.Exchange(ref _phase, Ended);
        _social.Context.Post(() => End(result, failure));
        return failure is null ? LoopbackPage.SignedIn
            : failure.Status == SignInStatus.Canceled ? new LoopbackPage(200, "Sign-in cancelled", "The sign-in was cancelled. Go back to Dohyo.")
            : LoopbackPage.Failed(failure.Message);
    }

    private SignInError Describe(Exception error) => error switch
    {
        SignInFailure failure => failure.Error,
        OperationCanceledException when _cancel.IsCancellationRequested => new SignInError(SignInStatus.Canceled, SignInError.CancelledInGame),
        OperationCanceledException => new SignInError(SignInStatus.NetworkError, $"{_provider} did not answer in time"),
        HttpRequestException http => new SignInError(SignInStatus.NetworkError, $"{_provider} could not be reached: {http.Message}"),
        _ => new SignInError(SignInStatus.Error, $"the {_provider} sign-in failed: {error.GetType().Name}: {error.Message}"),
    };

    private void EndNow(SignInError error)
    {
        Interlocked.Exchange(ref _phase, Ended);
        End(null, error);
    }

    private void End(T? result, SignInError? error)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        _redirect?.Dispose();

        // a preparation still on its way stops at its next wait; never disposed, as those steps may still read it
        _cancel.Cancel();
        try
        {
            _onEnd(result, error);
        }
        catch (Exception thrown) when (thrown is not OutOfMemoryException)
        {
            GameContext.CurrentOrNull?.Log.Error($"the {_provider} sign-in's end handler failed: {thrown}");
        }
    }

    internal static string Printable(string text) => string.Concat(text.Take(200).Select(c => char.IsControl(c) ? '?' : c));
}
