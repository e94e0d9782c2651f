/*
 * Checks how the game's settings are put together from flags, environment variables and a JSON
 * file, and what is reported when a value cannot be used. Most tests write a file with File(),
 * fill _environment, call Load and look at both the resulting settings and the list of problems.
 * The rule behind them is that a bad value costs only itself: it is reported, the next source or
 * the default takes its place, and everything else still applies.
 */
using Dohyo.Desktop.Host;
using Dohyo.Desktop.Settings;
using Dohyo.Game;

namespace Dohyo.Desktop.Tests.Settings;

public sealed class GameSettingsLoaderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("dohyo-settings-");
    /// <summary>
    /// Stands in for the process environment, so variables set on the machine cannot change a
    /// result.
    /// </summary>
    private readonly Dictionary<string, string> _environment = [];

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The name hides System.IO.File within this class, hence the full name inside. The path is the
    /// same on each call, so a second call in one test overwrites the first file.
    /// </summary>
    private string File(string text)
    {
        var path = Path.Combine(_folder.FullName, "settings.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The lookup reads _environment when the loader asks, so variables must be set before Load is
    /// called. A null file leaves the choice of file to the loader.
    /// </summary>
    private SettingsLoad Load(string? file, params (string Key, string Value)[] flags) =>
        GameSettingsLoader.Load(file, k => _environment.GetValueOrDefault(k), flags);

    /// <summary>Every setting's value, the secret one included, for comparing two settings objects.</summary>
    private static List<string> Values(GameSettings settings) => [.. SettingCatalogue.All.Select(d => d.Show(settings)), settings.GuestPassword];

    [Fact]
    public void Flags_win_over_the_environment_which_wins_over_the_file()
    {
        // The keys are spread so that each source decides something: "backend" is in all three,
        // "rooms" in the file and the environment, and the guest account in the file alone.
        var file = File("""
            {
              // comments and a trailing comma are forgiven
              "backend": "https://file.example/v1/",
              "rooms": "10.0.0.1:5055",
              "guest-email": "guest@file.example",
              "guest-password": "135790",
              "ads-test-mode": false,
              "social-email-domain": "file.example",
            }
            """);
        _environment["DOHYO_BACKEND"] = "http://127.0.0.1:6000/v1/";
        _environment["DOHYO_ROOMS"] = "127.0.0.1:6001";
        // An environment variable is text, so "yes" counts as true here, while the file must hold
        // a real true or false.
        _environment["DOHYO_ADS_FAIL_LOADING"] = "yes";

        var loaded = Load(file, ("backend", "https://dohyo.example/v1/"), ("google-web-client-id", "web-123"));

        Assert.Empty(loaded.Problems);
        var s = loaded.Settings;
        Assert.Equal(new Uri("https://dohyo.example/v1/"), s.BackendAddress); // the flag wins
        Assert.Equal("127.0.0.1:6001", s.RoomServiceAddress); // the environment wins over the file
        Assert.Equal(("guest@file.example", "135790", "file.example"), (s.GuestEmail, s.GuestPassword, s.Social.EmailDomain));
        // False comes from the file and true from the environment, so two ad settings from
        // different sources are merged into one object.
        Assert.Equal((false, true), (s.Ads.TestMode, s.Ads.FailLoading));
        Assert.Equal("web-123", s.Social.GoogleWebClientId);
        Assert.Equal(new AdSettings().TestBannerId, s.Ads.TestBannerId); // untouched settings keep their defaults
        Assert.Equal(file, loaded.FilePath);
    }

    /// <summary>
    /// The rows are a cut-off object, an array, a bare string, an empty file and text that is not
    /// JSON. The array and the string are valid JSON, yet settings must be an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"backend\": ")]
    [InlineData("[\"backend\", \"https://x.example/v1/\"]")]
    [InlineData("\"backend\"")]
    [InlineData("")]
    [InlineData("backend = https://x.example/v1/")]
    public void A_settings_file_that_is_not_valid_gives_one_message_naming_it_and_the_defaults_apply(string text)
    {
        var file = File(text);
        var loaded = Load(file);

        var problem = Assert.Single(loaded.Problems);
        Assert.Contains(file, problem, StringComparison.Ordinal);
        Assert.Contains("not a valid settings file", problem, StringComparison.Ordinal);
        // Compares the whole catalogue and the password, so a setting half read from a broken file
        // would show up.
        Assert.Equal(Values(new GameSettings()), Values(loaded.Settings));
    }

    /// <summary>
    /// Each row holds one bad entry, the key as the message quotes it, and a part of the expected
    /// explanation. The timeout appears twice: "5" has the right type but lies below 10, while 120
    /// is in range but is a number and not text.
    /// </summary>
    [Theory]
    [InlineData("\"ads-test-mode\": \"yes\"", "'ads-test-mode'", "true or false")]
    [InlineData("\"guest-password\": 135790", "'guest-password'", "six decimal digits")]
    [InlineData("\"guest-password\": \"13579\"", "'guest-password'", "six decimal digits")]
    [InlineData("\"backend\": \"http://192.0.2.7/v1/\"", "'backend'", "https")]
    [InlineData("\"backend\": \"https://192.0.2.7/api/\"", "'backend'", "ending in v1/")]
    [InlineData("\"rooms\": [\"127.0.0.1\"]", "'rooms'", "HOST:PORT")]
    [InlineData("\"guest-email\": \"not an address\"", "'guest-email'", "an e-mail address")]
    [InlineData("\"ads-test-device-id\": \"1234\"", "'ads-test-device-id'", "32 hexadecimal digits")]
    [InlineData("\"facebook-graph-address\": \"graph.example\"", "'facebook-graph-address'", "absolute https address")]
    [InlineData("\"facebook-graph-address\": \"https://graph.example/v19.0\"", "'facebook-graph-address'", "ending in /")]
    [InlineData("\"facebook-token-address\": \"http://graph.example/oauth/access_token\"", "'facebook-token-address'", "absolute https address")]
    [InlineData("\"social-sign-in-timeout\": \"5\"", "'social-sign-in-timeout'", "from 10 to 3600")]
    [InlineData("\"social-sign-in-timeout\": 120", "'social-sign-in-timeout'", "as text in quotes")]
    public void A_value_of_the_wrong_type_names_the_file_the_key_and_what_was_expected(string entry, string key, string expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON. The good setting comes after the bad one to show that reading goes on past it.
        var file = File($$"""{ {{entry}}, "social-email-domain": "kept.example" }""");
        var loaded = Load(file);

        var problem = Assert.Single(loaded.Problems);
        Assert.Contains(file, problem, StringComparison.Ordinal);
        Assert.Contains(key, problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        // "13579" is also the start of "135790", so one check covers both password rows.
        Assert.DoesNotContain("13579", problem, StringComparison.Ordinal); // a password is never echoed

        // the setting keeps its default; the rest of the file applies
        var defaults = new GameSettings();
        // The key carries the quotes of the message; without them it is the catalogue's key.
        var definition = SettingCatalogue.Find(key.Trim('\''))!;
        Assert.Equal(definition.Show(defaults), definition.Show(loaded.Settings));
        // Compared apart from Show, which does not give the password away.
        Assert.Equal(defaults.GuestPassword, loaded.Settings.GuestPassword);
        Assert.Equal("kept.example", loaded.Settings.Social.EmailDomain);
    }

    [Fact]
    public void The_social_sign_in_settings_point_the_game_at_a_local_provider()
    {
        // Plain http is accepted for these loopback addresses, whereas the theory above has it
        // refused for graph.example. The timeout is text as well, read as seconds and within 10 to
        // 3600.
        var loaded = Load(null,
            ("facebook-token-address", "http://127.0.0.1:5090/graph/oauth/access_token"),
            ("facebook-authorize-address", "http://127.0.0.1:5090/facebook/dialog/oauth"),
            ("google-authority", "http://127.0.0.1:5090/google"),
            ("social-sign-in-timeout", "90"));

        Assert.Empty(loaded.Problems);
        var social = loaded.Settings.Social;
        Assert.Equal(new Uri("http://127.0.0.1:5090/graph/oauth/access_token"), social.FacebookTokenAddress);
        Assert.Equal(new Uri("http://127.0.0.1:5090/facebook/dialog/oauth"), social.FacebookAuthorizeAddress);
        Assert.Equal(new Uri("http://127.0.0.1:5090/google"), social.GoogleAuthority);
        Assert.Equal(TimeSpan.FromSeconds(90), social.SignInTimeout);
    }

    [Fact]
    public void An_unknown_setting_is_named_and_the_rest_of_the_file_applies()
    {
        // The misspelt key is intended: its value is well formed, so only the name can be what is
        // wrong.
        var file = File("""{ "guest-pasword": "111111", "guest-email": "g@example.org" }""");
        var loaded = Load(file);

        var problem = Assert.Single(loaded.Problems);
        Assert.Contains(file, problem, StringComparison.Ordinal);
        Assert.Contains("'guest-pasword' is not a setting", problem, StringComparison.Ordinal);
        Assert.Equal("g@example.org", loaded.Settings.GuestEmail);
        Assert.Equal(new GameSettings().GuestPassword, loaded.Settings.GuestPassword);
    }

    [Fact]
    public void An_environment_value_that_is_not_valid_is_reported_and_ignored()
    {
        var file = File("""{ "backend": "https://file.example/v1/" }""");
        // Plain http to an address that is not loopback is refused, so the backend falls back to
        // the file's value; the password has no value in the file and falls back to the default.
        _environment["DOHYO_BACKEND"] = "http://192.0.2.7/v1/";
        _environment["DOHYO_GUEST_PASSWORD"] = "abcdef";
        var loaded = Load(file);

        Assert.Equal(2, loaded.Problems.Count);
        Assert.Contains(loaded.Problems, p => p.Contains("DOHYO_BACKEND", StringComparison.Ordinal) && p.Contains("https", StringComparison.Ordinal));
        Assert.Contains(loaded.Problems, p => p.Contains("DOHYO_GUEST_PASSWORD", StringComparison.Ordinal) && p.Contains("six decimal digits", StringComparison.Ordinal));
        // Checks each message, so the rejected password may not turn up in the one about the
        // backend either.
        Assert.DoesNotContain(loaded.Problems, p => p.Contains("abcdef", StringComparison.Ordinal));
        Assert.Equal(new Uri("https://file.example/v1/"), loaded.Settings.BackendAddress);
        Assert.Equal(new GameSettings().GuestPassword, loaded.Settings.GuestPassword);
    }

    [Fact]
    public void The_file_named_by_DOHYO_SETTINGS_is_read_and_a_named_file_that_is_missing_is_reported()
    {
        _environment[GameSettingsLoader.FileVariable] = File("""{ "guest-email": "env@example.org" }""");
        // With no file given, the loader takes the path from the variable.
        var named = Load(null);
        Assert.Empty(named.Problems);
        Assert.Equal("env@example.org", named.Settings.GuestEmail);

        var missing = Path.Combine(_folder.FullName, "nowhere.json");
        // The variable still names a good file, so the problem shows that an explicit path is not
        // quietly replaced by it.
        var problem = Assert.Single(Load(missing).Problems);
        Assert.Contains(missing, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_lists_every_setting_with_its_variable_flag_and_default_but_no_password()
    {
        // The path is only text to be shown; no such file has to exist.
        var help = Usage.Full("/home/ann/.config/dohyo/settings.json");

        Assert.Contains("/home/ann/.config/dohyo/settings.json", help, StringComparison.Ordinal);
        foreach (var setting in SettingCatalogue.All)
        {
            // The line break straight after the key stops a longer key with the same beginning
            // from passing for it.
            Assert.Contains($"  {setting.Key}\n", help, StringComparison.Ordinal);
            Assert.Contains($"{setting.EnvironmentVariable}, {setting.Flag} VALUE", help, StringComparison.Ordinal);
        }

        Assert.Contains("https://graph.facebook.com/", help, StringComparison.Ordinal);
        Assert.DoesNotContain(new GameSettings().GuestPassword, help, StringComparison.Ordinal);
    }
}
