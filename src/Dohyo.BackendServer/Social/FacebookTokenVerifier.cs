/*
 * Asks the Graph API about a client's access token and turns the reply into a SocialCheck.
 * VerifyAsync refuses at once when sign-in is off, then checks the reply's status and shape, then
 * validity and app, and last the user id. Network, timeout and JSON failures also become refusals,
 * so the caller need not catch them. No state is kept between calls.
 */
using System.Text.Json;
using Dohyo.BackendServer.Settings;

namespace Dohyo.BackendServer.Social;

/// <summary>
/// Checks a Facebook access token with the Graph API's debug_token call, authorised by our app token:
/// it must be valid, issued to our app, and belong to the id the client claims.
/// </summary>
internal sealed class FacebookTokenVerifier(FacebookSettings settings, HttpClient http, ILogger<FacebookTokenVerifier> logger)
{
    public const string Provider = "facebook";

    /// <summary>
    /// Both values are needed: the app id to compare the reply with, the app token to authorise the
    /// call.
    /// </summary>
    public bool Enabled => settings.AppId.Length > 0 && settings.AppToken.Length > 0;

    public async Task<SocialCheck> VerifyAsync(string accessToken, string clientId, CancellationToken cancellationToken)
    {
        if (!Enabled)
        {
            return SocialCheck.Refuse(Provider, "Facebook sign-in is not available.");
        }

        var baseUrl = settings.GraphBaseUrl.EndsWith('/') ? settings.GraphBaseUrl : settings.GraphBaseUrl + "/";
        // Escaping keeps characters such as '&', '+' or the '|' of the app token from changing the
        // query.
        var uri = new Uri($"{baseUrl}debug_token?input_token={Uri.EscapeDataString(accessToken)}&access_token={Uri.EscapeDataString(settings.AppToken)}");
        try
        {
            using var response = await http.GetAsync(uri, cancellationToken);
            await using var body = await response.Content.ReadAsStreamAsync(cancellationToken);
            // The body is parsed before the status is looked at, so an error reply that is not
            // JSON ends in the catch below and not in the refusal that follows.
            using var document = await JsonDocument.ParseAsync(body, cancellationToken: cancellationToken);
            if (!response.IsSuccessStatusCode || !document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                logger.LogInformation("Facebook token refused: status {Status}", (int)response.StatusCode);
                return SocialCheck.Refuse(Provider, "Facebook could not confirm this sign-in. Please try again.");
            }

            // Only a JSON true counts as valid. A missing app_id becomes an empty text, which
            // cannot equal our app id because Enabled requires a non-empty one.
            var valid = data.TryGetProperty("is_valid", out var v) && v.ValueKind == JsonValueKind.True;
            var app = data.TryGetProperty("app_id", out var a) ? Text(a) : "";
            var user = data.TryGetProperty("user_id", out var u) ? Text(u) : "";
            if (!valid || app != settings.AppId)
            {
                logger.LogInformation("Facebook token refused: valid={Valid} our app={OurApp}", valid, app == settings.AppId);
                return SocialCheck.Refuse(Provider, "Facebook could not confirm this sign-in. Please try again.");
            }

            return user == clientId
                ? SocialCheck.Accept(Provider)
                : SocialCheck.Refuse(Provider, "This Facebook sign-in belongs to another player.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // Cancellation by the caller arrives here too, since HttpClient reports it with
            // TaskCanceledException just like a timeout.
            logger.LogWarning("Facebook could not be asked: {Error}", e.GetType().Name);
            return SocialCheck.Refuse(Provider, "Facebook could not be reached. Please try again.");
        }
    }

    /// <summary>
    /// Ids are accepted as JSON strings or numbers; a number keeps its raw digits, so 123 and "123"
    /// compare alike. Other kinds give an empty text.
    /// </summary>
    private static string Text(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString() ?? "",
        JsonValueKind.Number => element.GetRawText(),
        _ => "",
    };
}
