namespace Dohyo.Game.Platform.Social;

/// <summary>The player the second provider signed in, read from its checked ID token.</summary>
public sealed record GoogleSignInUser
{
    /// <summary>The ID token itself (empty unless the configuration asked for it): the credential the backend checks.</summary>
    public string IdToken { get; init; } = "";

    /// <summary>The provider's user id (the token's subject).</summary>
    public string UserId { get; init; } = "";

    public string DisplayName { get; init; } = "";

    public string GivenName { get; init; } = "";

    public string FamilyName { get; init; } = "";

    /// <summary>Empty when the account has none or the configuration did not ask for it.</summary>
    public string Email { get; init; } = "";

    /// <summary>Web address of the profile picture; null when the provider gave none.</summary>
    public Uri? ImageUrl { get; init; }

    /// <summary>Names the user only: the ID token is a credential.</summary>
    public override string ToString() => $"GoogleSignInUser {{ UserId = {UserId} }}";
}
