namespace Dohyo.Game.Platform.Social;

/// <summary>The query of the address the browser came back to: its parameters (the first of a repeated name) and the raw text.</summary>
internal sealed class RedirectQuery
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private RedirectQuery(string raw)
    {
        Raw = raw;
    }

    /// <summary>The query without its "?".</summary>
    public string Raw { get; }

    public string? this[string name] => _values.GetValueOrDefault(name);

    public static RedirectQuery Parse(string query)
    {
        var raw = query.StartsWith('?') ? query[1..] : query;
        var parsed = new RedirectQuery(raw);
        foreach (var pair in raw.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = Decode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
            parsed._values.TryAdd(name, value);
        }

        return parsed;
    }

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
