namespace Dohyo.Game.Platform.Social;

/// <summary>The answer to a graph query: its text, or why there is none.</summary>
public sealed record FacebookGraphResult
{
    /// <summary>Why the query failed (no answer, an error status, not logged in); null when it did not.</summary>
    public string? Error { get; init; }

    /// <summary>The answer's text (a picture's is described, not copied).</summary>
    public string RawResult { get; init; } = "";
}
