/*
 * Turns the raw ID token of a sign-in into a ClaimsPrincipal, or into an error text when a check
 * fails. ValidateAsync reads the signing keys from the provider information, lets the JWT handler
 * check the token against them, and compares the nonce last, when the claims are known to be
 * signed. Describe words the handler's failures. The nonce is fixed at construction, so each
 * sign-in needs its own instance.
 */
using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// Checks an ID token before the game believes it: RS256 signature by a key of the provider's published key set,
/// issuer = the provider's, audience = our client id, expiry (and not-before) against the wall clock with a minute
/// of slack, and the nonce = the one its sign-in sent, so a token minted for another sign-in is refused. The
/// sign-in itself checks the access token's hash.
/// </summary>
internal sealed class IdTokenValidator(TimeProvider clock, string nonce) : IIdentityTokenValidator
{
    private static readonly TimeSpan _skew = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Without the mapping, claims keep the names they have in the token, such as "sub", instead of
    /// long URI names.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { MapInboundClaims = false };

    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken = default)
    {
        var provider = options.ProviderInformation;
        if (provider?.KeySet?.RawData is not { Length: > 0 } keySet)
        {
            return new IdentityTokenValidationResult { Error = "the provider published no key set" };
        }

        IList<SecurityKey> keys;
        try
        {
            // The constructor throws ArgumentException on text it cannot parse, which the catch
            // below turns into an error result.
            keys = new JsonWebKeySet(keySet).GetSigningKeys();
        }
        catch (ArgumentException)
        {
            return new IdentityTokenValidationResult { Error = "the provider's key set is not readable" };
        }

        // The handler reports a bad token through IsValid and Exception rather than by throwing,
        // so the failure is read from the result.
        var result = await _handler.ValidateTokenAsync(identityToken, new TokenValidationParameters
        {
            ValidIssuer = provider.IssuerName,
            ValidAudience = options.ClientId,
            IssuerSigningKeys = keys,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = _skew,
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = clock.GetUtcNow().UtcDateTime;
                // This delegate replaces the handler's own lifetime check, so it must add the
                // slack and refuse a missing expiry itself. With expiry 12:00:00 a token passes at
                // 12:00:59 and fails at 12:01:00; with not-before 12:00:00 it passes from 11:59:00
                // on. A missing not-before is accepted.
                return expires is { } e && now < e + _skew && (notBefore is not { } n || n - _skew <= now);
            },
            NameClaimType = "name",
        }).ConfigureAwait(false);

        if (!result.IsValid)
        {
            return new IdentityTokenValidationResult { Error = Describe(result.Exception) };
        }

        // A missing nonce, one that is not a string and a different one all end in the same error.
        if (!result.Claims.TryGetValue("nonce", out var sent) || sent is not string text || !Pkce.SameText(text, nonce))
        {
            return new IdentityTokenValidationResult { Error = "the ID token carries another nonce than this sign-in's" };
        }

        return new IdentityTokenValidationResult
        {
            User = new ClaimsPrincipal(result.ClaimsIdentity),
            SignatureAlgorithm = SecurityAlgorithms.RsaSha256,
        };
    }

    /// <summary>
    /// A refusal by the lifetime delegate arrives as SecurityTokenInvalidLifetimeException.
    /// Unlisted failures give their type name only, not the exception's message.
    /// </summary>
    private static string Describe(Exception? error) => error switch
    {
        SecurityTokenInvalidLifetimeException or SecurityTokenExpiredException or SecurityTokenNoExpirationException => "the ID token has expired or is not valid yet",
        SecurityTokenInvalidAudienceException => "the ID token was issued to another client",
        SecurityTokenInvalidIssuerException => "the ID token comes from another issuer",
        SecurityTokenInvalidAlgorithmException => "the ID token is signed with an algorithm other than RS256",
        SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException => "the ID token is not signed by a key the provider published",
        SecurityTokenMalformedException => "the ID token is malformed",
        null => "the ID token is not valid",
        _ => $"the ID token is not valid ({error.GetType().Name})",
    };
}
