/*
 * Describes each answer as a table from key to kind and walks a JSON answer along it. The public
 * Check picks the endpoint's table; the private one compares the keys, then each value, and calls
 * itself for nested records and list items. A kind is "bool", "int", "text", the name of a table
 * in _nested, or "list:" followed by such a name. A mismatch fails the running test with the path
 * to the value.
 */
using System.Text.Json;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>
/// The exact keys and JSON types of every answer record, as the game decodes them. Every answer that
/// <see cref="ApiClient"/> receives is checked against its endpoint's shape, refusals and errors included.
/// </summary>
public static class RecordShapes
{
    /// <summary>
    /// Declared before _nested, as _entry is, because static fields are initialised in textual
    /// order and _nested would otherwise store null.
    /// </summary>
    private static readonly Dictionary<string, string> _figures = new()
    {
        ["id"] = "int", ["full_name"] = "text", ["email"] = "text", ["coin"] = "int",
        ["total_match_played"] = "int", ["total_win"] = "int", ["total_lose"] = "int",
    };

    /// <summary>
    /// The kind of "get_auth_id" is itself a name in _nested, so each entry holds a further record.
    /// </summary>
    private static readonly Dictionary<string, string> _entry = new()
    {
        ["id"] = "int", ["full_name"] = "text", ["email"] = "text", ["total_win"] = "int", ["total_match_played"] = "int",
        ["total_lose"] = "int", ["get_auth_id"] = "get_auth_id", ["rank"] = "int",
    };

    /// <summary>
    /// Looked up by kind, not by JSON key: "update_coin" and "updated_game_data" both have the kind
    /// "figures" and share one table.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> _nested = new()
    {
        ["data"] = new()
        {
            ["id"] = "int", ["full_name"] = "text", ["email"] = "text", ["username"] = "text", ["total_win"] = "int",
            ["total_match_played"] = "int", ["total_lose"] = "int", ["coin"] = "int", ["auth_key"] = "text", ["status"] = "text",
            ["level"] = "int", ["points"] = "int", ["created_at"] = "text",
        },
        ["figures"] = _figures,
        ["entry"] = _entry,
        ["get_auth_id"] = new() { ["source_id"] = "text", ["source"] = "text", ["user_id"] = "int" },
        ["buydetail"] = new()
        {
            ["user_id"] = "int", ["product_id"] = "text", ["product_name"] = "text", ["p_height"] = "text", ["p_weight"] = "text",
            ["price"] = "text", ["id"] = "int",
        },
        ["bought"] = new()
        {
            ["id"] = "int", ["user_id"] = "int", ["product_id"] = "text", ["product_name"] = "text", ["p_height"] = "text",
            ["p_weight"] = "text", ["price"] = "text", ["created_at"] = "text", ["updated_at"] = "text",
        },
    };

    /// <summary>
    /// Starts from the two keys that all answers carry and adds the endpoint's own. Plain(("token",
    /// "text")) gives success, msg and token.
    /// </summary>
    private static Dictionary<string, string> Plain(params (string Key, string Kind)[] more)
    {
        var shape = new Dictionary<string, string> { ["success"] = "bool", ["msg"] = "text" };
        foreach (var (key, kind) in more)
        {
            shape[key] = kind;
        }

        return shape;
    }

    /// <summary>Endpoint path (after "v1/") to the shape of its record.</summary>
    public static readonly IReadOnlyDictionary<string, Dictionary<string, string>> Endpoints = new Dictionary<string, Dictionary<string, string>>
    {
        ["api/userlogin"] = Plain(("token", "text")),
        ["api/signup"] = Plain(),
        ["api/userdetails"] = Plain(("data", "data"), ("todaybonus", "text"), ("daycount", "text"), ("today", "text")),
        ["api/social-signup"] = Plain(("token", "text")),
        ["api/daily-bonus"] = Plain(("update_coin", "figures")),
        ["api/update-match-winning"] = Plain(("updated_game_data", "figures")),
        ["api/buy-charactor"] = Plain(("buydetail", "buydetail")),
        ["api/buy-charactors-list"] = Plain(("allcharactorlist", "list:bought")),
        ["api/leatherboard"] = Plain(("myleatherboard", "entry"), ("leatherboard", "list:entry")),
        ["api/forget-password"] = Plain(),
        ["api/match-code"] = Plain(("auth_key", "text")),
        ["api/resetpassword"] = Plain(),
        ["api/changepassword"] = Plain(),
        ["api/guestlogout"] = Plain(),
    };

    public static void Check(string endpoint, JsonElement answer)
    {
        // An endpoint missing from the table throws KeyNotFoundException, so a new one needs its
        // shape added first.
        Check(endpoint, answer, Endpoints[endpoint]);
    }

    private static void Check(string where, JsonElement element, Dictionary<string, string> shape)
    {
        Assert.True(element.ValueKind == JsonValueKind.Object, $"{where}: not an object: {element}");
        // Sorted, so the order of keys in the answer does not matter. A repeated key is listed
        // twice and so fails the comparison.
        var keys = element.EnumerateObject().Select(p => p.Name).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        // Missing and surplus keys both fail: an answer with success, msg and token is refused
        // where the shape has only success and msg. A refusal must therefore carry the same keys
        // as a success.
        Assert.True(shape.Keys.OrderBy(k => k, StringComparer.Ordinal).SequenceEqual(keys),
            $"{where}: keys {string.Join(",", keys)} instead of {string.Join(",", shape.Keys.OrderBy(k => k, StringComparer.Ordinal))}");
        foreach (var (key, kind) in shape)
        {
            // Cannot miss, since the key sets were found equal above.
            var value = element.GetProperty(key);
            var at = $"{where}.{key}";
            switch (kind)
            {
                case "bool":
                    Assert.True(value.ValueKind is JsonValueKind.True or JsonValueKind.False, $"{at} is not a bool: {value}");
                    break;
                case "int":
                    // Numbers in quotes, fractions such as 1.5 and values beyond 2147483647 fail.
                    Assert.True(value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _), $"{at} is not a 32-bit int: {value}");
                    break;
                case "text":
                    // A JSON null is not text, so an absent value has to be sent as a string.
                    Assert.True(value.ValueKind == JsonValueKind.String, $"{at} is not text: {value}");
                    break;
                // For "list:entry", the part after the colon names the table that each item is
                // checked against; an empty list passes.
                case var list when list.StartsWith("list:", StringComparison.Ordinal):
                    Assert.True(value.ValueKind == JsonValueKind.Array, $"{at} is not a list: {value}");
                    foreach (var item in value.EnumerateArray())
                    {
                        // The path grows with each level, for example
                        // "api/leatherboard.leatherboard[].get_auth_id.user_id".
                        Check(at + "[]", item, _nested[list["list:".Length..]]);
                    }

                    break;
                default:
                    // Any other kind must name a nested record; a misspelt kind ends here with a
                    // KeyNotFoundException.
                    Check(at, value, _nested[kind]);
                    break;
            }
        }
    }
}
