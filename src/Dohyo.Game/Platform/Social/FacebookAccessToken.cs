namespace Dohyo.Game.Platform.Social;

/// <summary>The first provider's access token of a log-in, and the permissions the game asked for with it.</summary>
public sealed record FacebookAccessToken(string TokenString, IReadOnlyList<string> Permissions)
{
    /// <summary>The token is a credential: it is never printed.</summary>
    public override string ToString() => $"FacebookAccessToken {{ Permissions = {string.Join(",", Permissions)} }}";
}
