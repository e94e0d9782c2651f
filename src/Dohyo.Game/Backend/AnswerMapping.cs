using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Dohyo.Game.Backend;

/// <summary>
/// Fills an answer record from a JSON object: a key that equals a public field's name exactly, letter case
/// included, sets that field; other keys are ignored; a missing key, or a JSON null, leaves the field at its
/// default (false, 0, "", an empty record, an empty list). A value of the wrong kind for its field (a string
/// where a number belongs, a fraction for an integer, an array for a record) makes the whole answer unreadable.
/// </summary>
internal static class AnswerMapping
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    private static readonly JsonDocumentOptions _options = new() { MaxDepth = 32 };

    /// <summary>The record, or null with the reason it could not be read.</summary>
    public static T? Read<T>(string? body, out string? problem)
        where T : class, new()
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(body))
        {
            problem = "the answer is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(body, _options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the answer is a JSON {Kind(document.RootElement.ValueKind)}, not an object";
                return null;
            }

            var record = new T();
            problem = Fill(record, document.RootElement, "");
            return problem is null ? record : null;
        }
        catch (JsonException error)
        {
            problem = $"the answer is not valid JSON ({error.Message})";
            return null;
        }
    }

    private static string? Fill(object record, JsonElement json, string path)
    {
        var fields = _fields.GetOrAdd(record.GetType(), static type => type.GetFields(BindingFlags.Public | BindingFlags.Instance));
        foreach (var member in json.EnumerateObject())
        {
            // ordinal comparison: "Success" is not "success"; a repeated key is read again, so the last one counts
            var field = Array.Find(fields, f => f.Name == member.Name);
            if (field is null || member.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var where = path + field.Name;
            var problem = Value(field.FieldType, member.Value, where, out var value);
            if (problem is not null)
            {
                return problem;
            }

            field.SetValue(record, value);
        }

        return null;
    }

    private static string? Value(Type type, JsonElement json, string where, out object? value)
    {
        value = null;
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return Wrong(where, "true or false", json);
            }

            value = json.GetBoolean();
            return null;
        }

        if (type == typeof(int))
        {
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out var number))
            {
                return Wrong(where, "a whole number of 32 bits", json);
            }

            value = number;
            return null;
        }

        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                return Wrong(where, "a string", json);
            }

            value = json.GetString();
            return null;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (json.ValueKind != JsonValueKind.Array)
            {
                return Wrong(where, "an array", json);
            }

            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                var problem = Value(elementType, item, $"{where}[{index}]", out var element);
                if (problem is not null)
                {
                    return problem;
                }

                list.Add(element);
                index++;
            }

            value = list;
            return null;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            return Wrong(where, "an object", json);
        }

        var nested = Activator.CreateInstance(type)!;
        var nestedProblem = Fill(nested, json, where + ".");
        value = nested;
        return nestedProblem;
    }

    private static string Wrong(string where, string expected, JsonElement found) =>
        found.ValueKind == JsonValueKind.Number && expected.StartsWith("a whole", StringComparison.Ordinal)
            ? $"'{where}' should be {expected}; it is a number out of range or with a fraction"
            : $"'{where}' should be {expected}; it is {Article(Kind(found.ValueKind))}";

    private static string Article(string kind) => kind is "array" or "object" ? "an " + kind : "a " + kind;

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };
}
