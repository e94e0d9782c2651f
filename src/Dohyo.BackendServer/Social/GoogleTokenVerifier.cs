/*
 * Validates a Google ID token against the provider's signing keys and turns the outcome into a
 * SocialCheck. VerifyAsync gets keys from KeysAsync, hands them to ValidateAsync, and repeats both
 * at most once when no key matches the token. The key list and its fetch time are shared by the
 * requests on one instance and are written only while the semaphore is held. A failed validation,
 * a foreign subject and an unreachable provider end as refusals with different texts.
 */
using Dohyo.BackendServer.Settings;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Dohyo.BackendServer.Social;

/// <summary>
/// Checks a Google ID token: RS256 signature by one of the provider's published keys (fetched and cached),
/// issuer, expiry, audience = our client id, and subject = the id the client claims.
/// </summary>
internal sealed class GoogleTokenVerifier(GoogleSettings settings, HttpClient http, TimeProvider clock, ILogger<GoogleTokenVerifier> logger)
{
    public const string Provider = "google";

    private static readonly TimeSpan _skew = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Age the cached keys must exceed before an unknown key may trigger a refetch; without it,
    /// each token naming an unknown key could cost a request to the provider.
    /// </summary>
    private static readonly TimeSpan _minimumRefetch = TimeSpan.FromMinutes(1);

    private readonly JsonWebTokenHandler _handler = new();
    private readonly SemaphoreSlim _fetch = new(1, 1);
    private IList<SecurityKey>? _keys;
    private DateTimeOffset _fetchedAt;

    public bool Enabled => settings.ClientId.Length > 0;

    public async Task<SocialCheck> VerifyAsync(string idToken, string clientId, CancellationToken cancellationToken)
    {
        if (!Enabled)
        {
            return SocialCheck.Refuse(Provider, "Google sign-in is not available.");
        }

        IList<SecurityKey> keys;
        try
        {
            keys = await KeysAsync(forceRefresh: false, cancellationToken);
            var result = await ValidateAsync(idToken, keys);
            // Validation failures come back in the result rather than as exceptions, so a missing
            // key is recognised here. Keys fetched 30 seconds ago are not fetched again; keys
            // fetched five minutes ago are.
            if (result.Exception is SecurityTokenSignatureKeyNotFoundException && clock.GetUtcNow() - _fetchedAt > _minimumRefetch)
            {
                // The provider rotated its keys since we fetched them.
                keys = await KeysAsync(forceRefresh: true, cancellationToken);
                result = await ValidateAsync(idToken, keys);
            }

            if (!result.IsValid || result.SecurityToken is not JsonWebToken token)
            {
                logger.LogInformation("Google token refused: {Reason}", result.Exception?.GetType().Name ?? "invalid");
                return SocialCheck.Refuse(Provider, "Google could not confirm this sign-in. Please try again.");
            }

            return token.Subject == clientId
                ? SocialCheck.Accept(Provider)
                : SocialCheck.Refuse(Provider, "This Google sign-in belongs to another player.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ArgumentException or System.Text.Json.JsonException)
        {
            // Covers a failed fetch, a timeout or cancellation, and a key set that cannot be read.
            logger.LogWarning("Google keys could not be fetched: {Error}", e.GetType().Name);
            return SocialCheck.Refuse(Provider, "Google could not be reached. Please try again.");
        }
    }

    private Task<TokenValidationResult> ValidateAsync(string idToken, IList<SecurityKey> keys) =>
        _handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuers = settings.Issuers,
            ValidAudience = settings.ClientId,
            IssuerSigningKeys = keys,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = _skew,
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                // This delegate replaces the library's own lifetime check, so the skew is applied
                // by hand and the time comes from the injected clock. A token expiring at 12:00
                // passes until just before 12:01, and one not valid before 12:00 passes from
                // 11:59. A missing expiry fails; a missing not-before does not.
                var now = clock.GetUtcNow().UtcDateTime;
                return expires is { } e && now < e + _skew && (notBefore is not { } n || n - _skew <= now);
            },
        });

    private async Task<IList<SecurityKey>> KeysAsync(bool forceRefresh, CancellationToken cancellationToken)
    {
        var fresh = TimeSpan.FromMinutes(settings.KeyCacheMinutes);
        if (!forceRefresh && _keys is { } cached && clock.GetUtcNow() - _fetchedAt < fresh)
        {
            return cached;
        }

        // Waiting stays outside the try, so a cancelled wait does not release a slot it never
        // took.
        await _fetch.WaitAsync(cancellationToken);
        try
        {
            // Another request may have fetched the keys while this one waited, so the cache is
            // checked again; a forced refresh skips this and fetches anyway.
            if (!forceRefresh && _keys is { } again && clock.GetUtcNow() - _fetchedAt < fresh)
            {
                return again;
            }

            var json = await http.GetStringAsync(new Uri(settings.JwksUrl), cancellationToken);
            // If the download or the parsing throws, neither field is assigned, and the earlier
            // keys stay with their earlier fetch time.
            _keys = new JsonWebKeySet(json).GetSigningKeys();
            _fetchedAt = clock.GetUtcNow();
            return _keys;
        }
        finally
        {
            _fetch.Release();
        }
    }
}
