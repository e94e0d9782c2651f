/*
 * Plays the first provider's side of a sign-in, keeping what it issues in memory. MapFacebook
 * binds the routes; the token route trades an authorization code for an access token through
 * Redeem, which the second provider shares, and files it in _tokens. The profile, picture and
 * debug_token routes read that store, so a token must first come from the token route or from
 * FacebookToken. A ProviderFailure carried by the code is copied to the token and can therefore
 * still act on a later profile or picture request.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Dohyo.FakeProvider;

/// <summary>The first provider's graph: token endpoint, the "me" profile query with picture, and debug_token for the backend.</summary>
public sealed partial class FakeSocialProvider
{
    /// <summary>
    /// Me drops any requested name not listed here. Its switch handles "picture" in the default
    /// arm, so a name added here needs an arm of its own.
    /// </summary>
    private static readonly string[] _profileFields = ["id", "name", "first_name", "last_name", "email", "picture"];

    private void MapFacebook(WebApplication app)
    {
        // The cast selects the overload that executes the returned IResult; as a RequestDelegate
        // the handler would run but its result would be discarded.
        app.MapMethods("/graph/oauth/access_token", ["GET", "POST"], (Delegate)FacebookTokenAsync);
        app.MapGet("/graph/me", Me);
        app.MapGet("/graph/me/picture", MePicture);
        app.MapGet("/graph/debug_token", DebugToken);
    }

    /// <summary>An access token that debug_token reports for <paramref name="userId"/> (for the backend's checks).</summary>
    public string FacebookToken(string userId, string? appId = null, bool valid = true)
    {
        var token = "EAAB" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        // The id is stored beside the user, so a token whose user is null can still be reported by
        // id.
        _tokens[token] = new IssuedToken(Facebook, appId ?? FacebookAppId, FindUser(userId), userId, valid, ProviderFailure.None);
        return token;
    }

    private async Task<IResult> FacebookTokenAsync(HttpContext context)
    {
        var values = context.Request.HasFormContentType
            ? (await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false)).ToDictionary(f => f.Key, f => f.Value.FirstOrDefault())
            : context.Request.Query.ToDictionary(q => q.Key, q => q.Value.FirstOrDefault());
        string? Value(string name) => values.GetValueOrDefault(name);
        // Even an empty client_secret is refused, and before Redeem runs, so the code stays
        // usable.
        if (Value("client_secret") is not null)
        {
            return GraphError(400, "A native app sends no client secret.", 1);
        }

        var (issued, refusal) = Redeem(Facebook, "authorization_code", Value("code"), Value("client_id"), Value("redirect_uri"), Value("code_verifier"));
        if (issued is null)
        {
            return GraphError(400, refusal, 100);
        }

        // Redeem has already spent the code here, so a retry gets the "unknown, used or expired"
        // refusal instead.
        if (issued.Failure == ProviderFailure.TokenError)
        {
            return GraphError(400, "This authorization code has been used (on purpose).", 100);
        }

        var token = "EAAB" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        _tokens[token] = new IssuedToken(Facebook, FacebookAppId, issued.User, issued.User.Id, true, issued.Failure);
        return Results.Json(new { access_token = token, token_type = "bearer", expires_in = 5183944 });
    }

    private IResult Me(string? access_token, string? fields)
    {
        if (!KnownFacebookToken(access_token, out var known))
        {
            return GraphError(400, "Invalid OAuth access token.", 190);
        }

        if (known.Failure == ProviderFailure.MalformedProfile)
        {
            // Cuts the JSON off inside the id string: the id 12345678 gives {"id":"1234 with no
            // closing quote or brace, so parsing fails despite the success status. The id needs at
            // least four characters.
            return Results.Text("{\"id\":\"" + known.UserId[..4], "application/json");
        }

        // "id, name,,email" asks for three fields; an empty string asks for none and yields an
        // empty object, while a missing parameter means id and name.
        var asked = (fields ?? "id,name").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var user = known.User;
        var profile = new Dictionary<string, object>();
        foreach (var field in asked.Where(_profileFields.Contains))
        {
            object? value = field switch
            {
                "id" => known.UserId,
                "name" => user?.Name,
                "first_name" => user?.GivenName,
                "last_name" => user?.FamilyName,
                "email" => user?.Email,
                _ => user is null ? null : new { data = new { height = 96, is_silhouette = false, url = PictureUrl(user, known.Failure), width = 96 } },
            };
            // Unknown values are left out, not sent as null: a token without a user yields at most
            // the id.
            if (value is not null)
            {
                profile[field] = value;
            }
        }

        return Results.Json(profile);
    }

    private IResult MePicture(string? access_token) =>
        KnownFacebookToken(access_token, out var known) && known.User is { } user
            ? Results.Redirect(PictureUrl(user, known.Failure))
            : GraphError(400, "Invalid OAuth access token.", 190);

    private IResult DebugToken(string? input_token, string? access_token)
    {
        // The access_token here is the app's own token, not a user's. FixedTimeEquals keeps the
        // comparison time independent of where the contents differ.
        if (access_token is null || !CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(access_token), System.Text.Encoding.UTF8.GetBytes(FacebookAppToken)))
        {
            return GraphError(400, "Invalid OAuth access token.", 190);
        }

        // The caller has proved itself by now, so a bad input token is an answer with is_valid
        // false, not an HTTP error.
        if (input_token is null || !_tokens.TryGetValue(input_token, out var known) || known.Provider != Facebook)
        {
            return Results.Text("""{"data":{"is_valid":false,"error":{"code":190,"message":"Invalid OAuth access token."}}}""", "application/json");
        }

        // Unlike Me, this also describes tokens marked invalid or issued for another app, so the
        // backend must check is_valid and app_id itself.
        var data = new
        {
            data = new
            {
                app_id = known.AppId,
                type = "USER",
                application = "Dohyo",
                is_valid = known.Valid,
                user_id = known.UserId,
                expires_at = Now.AddDays(60).ToUnixTimeSeconds(),
                scopes = new[] { "public_profile", "email" },
            },
        };
        return Results.Text(JsonSerializer.Serialize(data), "application/json");
    }

    private bool KnownFacebookToken(string? token, out IssuedToken known)
    {
        // Needed because a null token skips TryGetValue, which would leave the out parameter
        // unassigned. Callers may use known only when the result is true.
        known = null!;
        return token is not null && _tokens.TryGetValue(token, out known!) && known.Provider == Facebook && known.Valid && known.AppId == FacebookAppId;
    }

    private static IResult GraphError(int status, string message, int code) =>
        Results.Json(new { error = new { message, type = "OAuthException", code, fbtrace_id = "fake" } }, statusCode: status);
}
