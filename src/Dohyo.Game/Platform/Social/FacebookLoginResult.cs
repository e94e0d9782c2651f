namespace Dohyo.Game.Platform.Social;

/// <summary>
/// How the first provider's log-in ended: an error text, cancelled, or the provider's raw answer (a JSON object
/// that holds "access_token").
/// </summary>
public sealed record FacebookLoginResult
{
    /// <summary>Why the log-in failed (never a token); null when it did not.</summary>
    public string? Error { get; init; }

    public bool Cancelled { get; init; }

    /// <summary>The provider's answer as text; empty unless the log-in succeeded.</summary>
    public string RawResult { get; init; } = "";

    /// <summary>The access token of a successful log-in; null otherwise.</summary>
    public FacebookAccessToken? AccessToken { get; init; }

    /// <summary>No raw result: it holds the access token.</summary>
    public override string ToString() => Error is { } error ? $"FacebookLoginResult {{ Error = {error} }}" : $"FacebookLoginResult {{ Cancelled = {Cancelled} }}";
}
