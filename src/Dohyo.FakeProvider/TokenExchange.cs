namespace Dohyo.FakeProvider;

/// <summary>One code exchange at a token endpoint: which provider, whether the code was known and fresh, and whether the PKCE verifier matched its S256 challenge.</summary>
public sealed record TokenExchange(string Provider, bool CodeKnown, bool VerifierMatched, bool Granted);
