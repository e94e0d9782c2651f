/*
 * Carries an account's values as a snapshot set only at initialization; a changed row is a `with`
 * copy, and equality compares values, not references.
 */
namespace Dohyo.BackendServer.Storage;

/// <summary>One account as stored.</summary>
internal sealed record UserRow
{
    public long Id { get; init; }

    public string FullName { get; init; } = "";

    public string Email { get; init; } = "";

    public string Username { get; init; } = "";

    /// <summary>
    /// Stays null when not set, unlike the other text properties, which start empty, so readers
    /// must handle null.
    /// </summary>
    public string? PasswordHash { get; init; }

    public string Source { get; init; } = "";

    public string SourceId { get; init; } = "";

    public bool IsGuest { get; init; }

    public long Coin { get; init; }

    public long TotalWin { get; init; }

    public long TotalMatchPlayed { get; init; }

    public long TotalLose { get; init; }

    public string Status { get; init; } = "";

    public long CreatedAt { get; init; }
}
