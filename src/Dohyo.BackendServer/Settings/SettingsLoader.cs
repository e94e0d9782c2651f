/*
 * Builds the backend's settings in two passes over the same sources. The first pass reads only
 * environment and flags, to learn where the JSON file is; the second puts that file beneath them,
 * because a later source overrides an earlier one. The result is bound over the defaults of
 * BackendSettings, with configured lists replacing the default ones. Validation runs last, so the
 * caller gets checked settings or an exception.
 */
namespace Dohyo.BackendServer.Settings;

/// <summary>
/// Reads settings from, in rising precedence: a JSON settings file, DOHYO_* environment variables
/// (DOHYO_GUEST__EMAIL for Guest:Email) and command-line flags (--data DIR, --urls URLS, --database CS,
/// --settings FILE, or any --Section:Key=value).
/// </summary>
public static class SettingsLoader
{
    private static readonly Dictionary<string, string> _switches = new(StringComparer.Ordinal)
    {
        ["--data"] = "DataDirectory",
        ["--urls"] = "Urls",
        ["--database"] = "Database",
        ["--settings"] = "SettingsFile",
    };

    public static BackendSettings Load(string[] args, IDictionary<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariables()
            .Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value, StringComparer.Ordinal);
        // DOHYO_GUEST__EMAIL becomes GUEST:EMAIL here, which still matches Guest:Email because
        // keys compare without case.
        var dohyoEnv = env
            .Where(e => e.Key.StartsWith("DOHYO_", StringComparison.Ordinal) && !e.Key.StartsWith("DOHYO_TEST_", StringComparison.Ordinal))
            .ToDictionary(e => e.Key["DOHYO_".Length..].Replace("__", ":", StringComparison.Ordinal), e => e.Value, StringComparer.OrdinalIgnoreCase);

        var first = new ConfigurationBuilder()
            .AddInMemoryCollection(dohyoEnv)
            .AddCommandLine(args, _switches)
            .Build();

        var builder = new ConfigurationBuilder();
        var file = first["SettingsFile"];
        if (!string.IsNullOrEmpty(file))
        {
            // A relative path is resolved against the current directory, and a named file that is
            // missing stops the load.
            builder.AddJsonFile(Path.GetFullPath(file), optional: false);
        }

        var config = builder
            .AddInMemoryCollection(dohyoEnv)
            .AddCommandLine(args, _switches)
            .Build();

        var settings = new BackendSettings();
        config.Bind(settings);
        var characters = config.GetSection("Economy:Characters");
        if (characters.Exists())
        {
            // Binding appends to the default list; a configured catalogue replaces it.
            settings.Economy.Characters = characters.Get<List<CharacterSettings>>() ?? [];
        }

        var issuers = config.GetSection("Google:Issuers");
        if (issuers.Exists())
        {
            // As with the characters, binding would add to the two default issuers, so a
            // configured list replaces them.
            settings.Google.Issuers = issuers.Get<List<string>>() ?? [];
        }

        settings.Validate();
        return settings;
    }
}
