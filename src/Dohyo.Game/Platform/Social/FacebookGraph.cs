using System.Text.Json;

namespace Dohyo.Game.Platform.Social;

/// <summary>The first provider's profile query and the shape its answer must have before the game takes it.</summary>
public static class FacebookGraph
{
    /// <summary>The profile fields the game asks for.</summary>
    public const string ProfileFields = "id,name,first_name,last_name,email,picture";

    /// <summary>The graph address + "me?access_token=" + the token + "&amp;fields=" + the profile fields.</summary>
    public static string ProfileAddress(Uri graphAddress, string accessToken)
    {
        ArgumentNullException.ThrowIfNull(graphAddress);
        return graphAddress.AbsoluteUri + "me?access_token=" + Uri.EscapeDataString(accessToken ?? "") + "&fields=" + ProfileFields;
    }

    /// <summary>
    /// Null when <paramref name="body"/> is a profile: a JSON object with a non-empty "id" (text or number),
    /// names and e-mail as text when present, and "picture" as {"data":{"url":text}} when present. Otherwise what
    /// is wrong with it, fit for the diagnostic log (never the body itself, which may hold a token).
    /// </summary>
    public static string? ProfileProblem(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
        {
            return "the profile answer is empty";
        }

        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the profile answer is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }

            if (!root.TryGetProperty("id", out var id) || !(id.ValueKind == JsonValueKind.Number || (id.ValueKind == JsonValueKind.String && id.GetString()!.Length > 0)))
            {
                return "the profile answer names no user id";
            }

            foreach (var field in (string[])["name", "first_name", "last_name", "email"])
            {
                if (root.TryGetProperty(field, out var value) && value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    return $"the profile's '{field}' is not text";
                }
            }

            if (root.TryGetProperty("picture", out var picture) && picture.ValueKind != JsonValueKind.Null
                && !(picture.ValueKind == JsonValueKind.Object && picture.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                    && (!data.TryGetProperty("url", out var url) || url.ValueKind == JsonValueKind.String)))
            {
                return "the profile's 'picture' is not {\"data\":{\"url\":…}}";
            }

            return null;
        }
        catch (JsonException)
        {
            return "the profile answer is not JSON";
        }
    }
}
