/*
 * Checks how SettingsLoader.Load combines its sources and which values it rejects. Arguments and
 * environment are passed in as plain collections, so the tests do not touch the process
 * environment. Only the precedence test writes a settings file, which Dispose removes after the
 * test.
 */
using Dohyo.BackendServer.Settings;

namespace Dohyo.BackendServer.Tests.Settings;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own path, so parallel runs cannot overwrite each
    /// other's file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"dohyo-settings-{Guid.NewGuid():N}.json");

    /// <summary>
    /// File.Delete does nothing when the file is missing, so tests that never write it can share
    /// this cleanup.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void The_file_is_overridden_by_the_environment_which_is_overridden_by_flags()
    {
        File.WriteAllText(_file, """
            {
              "Guest": { "Email": "guest@file.example", "Password": "111111" },
              "Economy": { "DailyBonus": 10, "Characters": [ { "ProductId": 7, "Name": "Solo", "Height": "2", "Weight": "200", "Price": 70 } ] },
              "LeaderboardSize": 5,
              "TimeZone": "Europe/Berlin"
            }
            """);
        // A double underscore separates section and key. The last two entries must have no effect:
        // one has the prefix but names no setting checked here, the other lacks the prefix.
        var environment = new Dictionary<string, string?>
        {
            ["DOHYO_ECONOMY__DAILYBONUS"] = "20",
            ["DOHYO_LEADERBOARDSIZE"] = "7",
            ["DOHYO_TEST_POSTGRES"] = "ignored",
            ["OTHER_LEADERBOARDSIZE"] = "8",
        };
        // Mixes the "--key value" and "--key=value" forms. LeaderboardSize is 5 in the file, 7 in
        // the environment and 9 here, so 9 must win; DailyBonus has no flag, so the environment's
        // 20 beats the file's 10.
        var settings = SettingsLoader.Load(["--settings", _file, "--LeaderboardSize=9", "--data", "/srv/dohyo", "--urls", "http://127.0.0.1:7000"], environment);

        Assert.Equal("guest@file.example", settings.Guest.Email);
        Assert.Equal("111111", settings.Guest.Password);
        Assert.Equal(20, settings.Economy.DailyBonus);
        Assert.Equal(9, settings.LeaderboardSize);
        Assert.Equal("/srv/dohyo", settings.DataDirectory);
        Assert.Equal("http://127.0.0.1:7000", settings.Urls);
        Assert.Equal("Europe/Berlin", settings.TimeZone);
        // The file's one character must replace the five defaults, not be appended to them.
        var only = Assert.Single(settings.Economy.Characters);
        Assert.Equal(7, only.ProductId);
    }

    [Fact]
    public void Without_settings_the_defaults_make_a_working_embedded_backend()
    {
        var settings = SettingsLoader.Load([], new Dictionary<string, string?>());
        Assert.Equal("", settings.Database);
        Assert.Equal(6, settings.Guest.Password.Length);
        Assert.Equal(PasswordSettings.ProductionIterations, settings.Passwords.Iterations);
        Assert.Equal(5, settings.Economy.Characters.Count);
        Assert.Contains(settings.Economy.Characters, c => c.OwnedFromStart);
        Assert.Equal(64 * 1024, settings.Limits.MaxBodyBytes);
    }

    [Theory]
    [InlineData("--Guest:Password=12345")]
    [InlineData("--Guest:Password=abcdef")]
    [InlineData("--Guest:Email=nobody")]
    [InlineData("--TimeZone=Mars/Olympus")]
    [InlineData("--Economy:DailyBonus=-1")]
    public void A_value_that_cannot_work_stops_the_start_with_a_message(string flag)
    {
        // ThrowsAny also accepts derived exception types, so these cases fix only that loading
        // fails, not which exception reports it.
        Assert.ThrowsAny<Exception>(() => SettingsLoader.Load([flag], new Dictionary<string, string?>()));
    }
}
