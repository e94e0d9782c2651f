/*
 * Plays the second provider as an OpenID Connect server: a client reads the discovery document,
 * trades its authorization code for an access token and a signed ID token, checks the signature
 * against the key set and can then ask for user info. Redeem decides every code exchange, for the
 * first provider too, and logs each outcome in _exchanges. Access tokens go into _tokens, where
 * UserInfo finds them. The key in _key both signs and is published under _keyId, so the two must
 * stay paired. A ProviderFailure carried by the code decides what is made wrong in the answer.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Dohyo.FakeProvider;

/// <summary>The second provider: OpenID Connect discovery, key set, token endpoint, user info, and ID tokens.</summary>
public sealed partial class FakeSocialProvider
{
    private void MapGoogle(WebApplication app)
    {
        app.MapGet("/google/.well-known/openid-configuration", Discovery);
        app.MapGet("/google/jwks", Jwks);
        app.MapPost("/google/token", (Delegate)GoogleTokenAsync);
        app.MapGet("/google/userinfo", UserInfo);
    }

    /// <summary>An ID token signed by the published key unless <paramref name="signer"/> says otherwise (for the backend's checks).</summary>
    public string GoogleToken(string subject, DateTimeOffset now, string? audience = null, string? issuer = null,
        TimeSpan? lifetime = null, RSA? signer = null, string? keyId = null)
    {
        // Backdated a minute so a checker whose clock runs slightly behind does not find the token
        // not yet valid. The lifetime counts from here: at 12:00 the default token runs from 11:59
        // to 12:59, and a lifetime of 30 seconds has already expired.
        var issued = now.UtcDateTime.AddMinutes(-1);
        // The handler's default times are off, so the descriptor alone sets them. A signer given
        // without a keyId still names the published key, which makes a token whose key is found
        // but whose signature fails; a keyId given alone makes a good signature under an
        // unpublished id.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer ?? GoogleIssuer,
            Audience = audience ?? GoogleClientId,
            IssuedAt = issued,
            NotBefore = issued,
            Expires = issued + (lifetime ?? TimeSpan.FromHours(1)),
            Claims = new Dictionary<string, object> { ["sub"] = subject, ["email"] = $"{subject}@gmail.example" },
            SigningCredentials = new SigningCredentials(new RsaSecurityKey(signer ?? _key) { KeyId = keyId ?? _keyId }, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>
    /// Clients compare this issuer with the iss claim of the ID token; both come from GoogleIssuer
    /// and must stay equal.
    /// </summary>
    private IResult Discovery() => Results.Json(new Dictionary<string, object>
    {
        ["issuer"] = GoogleIssuer,
        ["authorization_endpoint"] = Root + "google/authorize",
        ["token_endpoint"] = Root + "google/token",
        ["userinfo_endpoint"] = Root + "google/userinfo",
        ["jwks_uri"] = JwksUrl,
        ["response_types_supported"] = new[] { "code" },
        ["subject_types_supported"] = new[] { "public" },
        ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
        ["scopes_supported"] = new[] { "openid", "email", "profile" },
        ["token_endpoint_auth_methods_supported"] = new[] { "none" },
        ["code_challenge_methods_supported"] = new[] { "S256" },
        ["claims_supported"] = new[] { "sub", "iss", "aud", "exp", "iat", "nonce", "email", "email_verified", "name", "given_name", "family_name", "picture" },
    });

    private IResult Jwks()
    {
        // Requests can run in parallel, so the count is raised atomically.
        Interlocked.Increment(ref _jwksFetches);
        // Passing false exports only the modulus and exponent, so the private key never reaches
        // the response. The key id is the one ID tokens carry by default, which is how a verifier
        // picks this key.
        var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(_key.ExportParameters(false)) { KeyId = _keyId });
        var keys = new { keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = jwk.Kid, n = jwk.N, e = jwk.E } } };
        return Results.Text(JsonSerializer.Serialize(keys), "application/json");
    }

    private async Task<IResult> GoogleTokenAsync(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        // The client id may come in the form or in a Basic header; the header is read only when
        // the form has no such field. Missing fields reach Redeem as null.
        var (issued, refusal) = Redeem(Google, form["grant_type"], form["code"], form["client_id"].FirstOrDefault() ?? BasicClientId(context.Request),
            form["redirect_uri"], form["code_verifier"]);
        if (issued is null)
        {
            return Results.Json(new { error = "invalid_grant", error_description = refusal }, statusCode: 400);
        }

        // Checked after Redeem, so the code is spent and the exchange is logged as granted even
        // though the client sees a refusal.
        if (issued.Failure == ProviderFailure.TokenError)
        {
            return Results.Json(new { error = "invalid_grant", error_description = "The code was refused (on purpose)." }, statusCode: 400);
        }

        // Made before the ID token, whose at_hash claim is computed from it.
        var accessToken = NewSecret("ya29.");
        _tokens[accessToken] = new IssuedToken(Google, GoogleClientId, issued.User, issued.User.Id, true, issued.Failure);
        return Results.Json(new Dictionary<string, object>
        {
            ["access_token"] = accessToken,
            ["token_type"] = "Bearer",
            ["expires_in"] = 3599,
            ["scope"] = issued.Scope,
            ["id_token"] = IdToken(issued, accessToken),
        });
    }

    private string IdToken(IssuedCode issued, string accessToken)
    {
        var failure = issued.Failure;
        var scopes = issued.Scope.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var user = issued.User;
        var now = Now.UtcDateTime;
        // at_hash ties the ID token to its access token: the left half, 16 of 32 bytes, of the
        // SHA-256 of the token's ASCII text.
        var claims = new Dictionary<string, object>
        {
            ["sub"] = user.Id,
            ["azp"] = GoogleClientId,
            ["at_hash"] = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(accessToken))[..16]),
        };
        // A sign-in without a nonce gets no nonce claim, except under WrongNonce, which adds the
        // false one regardless.
        var nonce = failure == ProviderFailure.WrongNonce ? "not-the-sign-in-nonce" : issued.Nonce;
        if (nonce is not null)
        {
            claims["nonce"] = nonce;
        }

        // Claims follow the granted scopes: "openid email" gives the email pair but no name or
        // picture. A user without an email gets neither email claim.
        if (scopes.Contains("email") && user.Email is { } email)
        {
            claims["email"] = email;
            claims["email_verified"] = true;
        }

        if (scopes.Contains("profile"))
        {
            claims["name"] = user.Name;
            claims["given_name"] = user.GivenName;
            claims["family_name"] = user.FamilyName;
            claims["picture"] = PictureUrl(user, failure);
        }

        // At 12:00 a normal token runs from 11:59:55 to 12:59:55, while an expired one runs from
        // 10:00 to 11:00, an hour past its end and so beyond a few minutes of clock tolerance.
        var issuedAt = failure == ProviderFailure.ExpiredToken ? now.AddHours(-2) : now.AddSeconds(-5);
        // Each failure spoils one property and leaves the others right, so a client that refuses
        // the token does so because of the check under test.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = failure == ProviderFailure.WrongIssuer ? "https://issuer.invalid" : GoogleIssuer,
            Audience = failure == ProviderFailure.WrongAudience ? "someone-else.apps.googleusercontent.com" : GoogleClientId,
            IssuedAt = issuedAt,
            NotBefore = issuedAt,
            Expires = issuedAt.AddHours(1),
            Claims = claims,
            SigningCredentials = Signer(forged: failure == ProviderFailure.ForgedToken),
        });
    }

    private IResult UserInfo(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.FirstOrDefault() ?? "";
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..] : "";
        if (!_tokens.TryGetValue(token, out var known) || known.Provider != Google || known.User is not { } user)
        {
            return Results.Json(new { error = "invalid_token" }, statusCode: 401);
        }

        // A missing email is sent as null here, whereas the ID token omits the claim.
        return Results.Json(new Dictionary<string, object?>
        {
            ["sub"] = user.Id,
            ["name"] = user.Name,
            ["given_name"] = user.GivenName,
            ["family_name"] = user.FamilyName,
            ["email"] = user.Email,
            ["picture"] = PictureUrl(user, known.Failure),
        });
    }

    /// <summary>Takes a code once: it must be known, fresh, for this provider, client and redirect, and its challenge must be the verifier's S256.</summary>
    private (IssuedCode? Code, string Refusal) Redeem(string provider, string? grantType, string? code, string? clientId, string? redirect, string? verifier)
    {
        // Comes before the code is touched, so a wrong grant type does not use it up. The first
        // provider is exempt.
        if (provider == Google && grantType != "authorization_code")
        {
            _exchanges.Enqueue(new TokenExchange(provider, false, false, false));
            return (null, "Only authorization_code is served.");
        }

        // TryRemove comes first, so of two parallel requests only one gets the code, and a code
        // shown to the wrong provider or too late is used up as well. The Used flag also stops a
        // second use through the same IssuedCode object. A code is still good at the exact instant
        // it expires.
        if (code is null || !_codes.TryRemove(code, out var issued) || Interlocked.Exchange(ref issued.Used, 1) != 0
            || issued.Provider != provider || issued.Expires < Now)
        {
            _exchanges.Enqueue(new TokenExchange(provider, false, false, false));
            return (null, "The code is unknown, used or expired.");
        }

        // The code is already gone, so a wrong verifier cannot be followed by another try.
        var matched = ChallengeMatches(verifier, issued.Challenge);
        var granted = matched && issued.ClientId == clientId && issued.RedirectUri == redirect;
        // The three flags record that the code was found, that the verifier matched and that the
        // exchange was granted; the earlier refusals log all three as false.
        _exchanges.Enqueue(new TokenExchange(provider, true, matched, granted));
        if (granted)
        {
            return (issued, "");
        }

        // When verifier and client are both wrong, the verifier is the one reported.
        return (null, matched ? "The client or redirect address is not the one the code was issued for." : "The code verifier does not match the code challenge.");
    }

    private static string? BasicClientId(HttpRequest request)
    {
        var header = request.Headers.Authorization.FirstOrDefault();
        if (header is null || !header.StartsWith("Basic ", StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..]));
            // The id is split off before unescaping, so an escaped colon survives: "my%3Aid:x"
            // gives "my:id". Whatever follows the first colon is ignored.
            return Uri.UnescapeDataString(pair.Split(':')[0]);
        }
        catch (FormatException)
        {
            // Bad base64 counts as no client id, so the request ends in Redeem's checks and not in
            // an exception.
            return null;
        }
    }
}
