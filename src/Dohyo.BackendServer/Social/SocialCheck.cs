namespace Dohyo.BackendServer.Social;

/// <summary>What a provider said about a credential: the player's id there, or why it was refused.</summary>
internal sealed record SocialCheck(bool Valid, string Provider, string Refusal)
{
    public static SocialCheck Accept(string provider) => new(true, provider, "");

    public static SocialCheck Refuse(string provider, string refusal) => new(false, provider, refusal);
}
