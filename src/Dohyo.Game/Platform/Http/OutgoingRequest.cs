namespace Dohyo.Game.Platform.Http;

/// <summary>
/// One HTTP request as the game sends it: method, address, the headers exactly as given (nothing is added), and
/// for a form post its fields in order. No time limit unless the caller sets one.
/// </summary>
public sealed record OutgoingRequest(HttpMethod Method, Uri Address)
{
    /// <summary>Sent exactly as given, in order; an empty value is sent empty.</summary>
    public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = [];

    /// <summary>The fields of a URL-encoded form post, in order; an empty list posts an empty body; null sends no body.</summary>
    public IReadOnlyList<(string Name, string Value)>? Form { get; init; }

    /// <summary>Real time after which the request fails as a network error; null waits as long as it takes.</summary>
    public TimeSpan? TimeLimit { get; init; }

    /// <summary>A longer answer body fails the request as a network error; null takes any length.</summary>
    public long? MaxAnswerBytes { get; init; }

    /// <summary>
    /// Method and address without its query: fit for logs and failure messages, since headers, form fields
    /// and queries can carry passwords, tokens and keys.
    /// </summary>
    public override string ToString() => $"{Method.Method} {Address.GetLeftPart(UriPartial.Path)}";
}
