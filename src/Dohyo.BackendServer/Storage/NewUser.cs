namespace Dohyo.BackendServer.Storage;

/// <summary>An account to create. <see cref="EmailKey"/> is null for accounts that do not log in by e-mail.</summary>
internal sealed record NewUser(
    string FullName,
    string Email,
    string? EmailKey,
    string? PasswordHash,
    string Source,
    string Client,
    string? SourceId,
    bool IsGuest,
    long CreatedAt);
