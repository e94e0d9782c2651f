/*
 * Runs the program as a separate process and judges it by its exit code, its output and the files
 * it leaves. Each run gets its home and configuration folders from Home(), so the settings of
 * whoever runs the tests are neither read nor changed.
 */
using Dohyo.Desktop.Settings;
using Dohyo.Desktop.Tests.Screenshots;
using DohyoProcess = Dohyo.Desktop.Tests.Screenshots.Dohyo;

namespace Dohyo.Desktop.Tests.Settings;

public sealed class CommandLineTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("dohyo-cli-");

    public void Dispose() => _home.Delete(recursive: true);

    /// <summary>
    /// The configuration folder is a subfolder of the temporary home, so the settings file is
    /// looked for at config/dohyo/settings.json below it, as the help test confirms.
    /// </summary>
    private Dictionary<string, string> Home() => new()
    {
        ["HOME"] = _home.FullName,
        ["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config"),
        ["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data"),
    };

    [Fact]
    public void Help_prints_the_usage_and_every_setting_and_exits_0()
    {
        var (exit, output) = DohyoProcess.Run(TimeSpan.FromSeconds(60), Home(), "--help");

        Assert.True(exit == 0, output);
        Assert.Contains("usage: dohyo", output, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(_home.FullName, "config", "dohyo", "settings.json"), output, StringComparison.Ordinal);
        // Walks the catalogue itself, so a newly added setting is covered without touching this
        // test.
        Assert.All(SettingCatalogue.All, s => Assert.Contains(s.EnvironmentVariable, output, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_argument_prints_the_usage_and_exits_2()
    {
        var (exit, output) = DohyoProcess.Run(TimeSpan.FromSeconds(60), Home(), "--fullscreen");

        Assert.Equal(2, exit);
        Assert.Contains("unknown argument '--fullscreen'", output, StringComparison.Ordinal);
        Assert.Contains("usage: dohyo", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs a display, unlike the other two, because the game really opens its window here.
    /// </summary>
    [DisplayFact]
    public void A_settings_file_that_is_not_valid_is_reported_and_the_game_starts_all_the_same()
    {
        var settings = Path.Combine(_home.FullName, "config", "dohyo", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // The closing brace is missing, so the file fails as a whole and the wrongly typed values
        // in it are not reached.
        File.WriteAllText(settings, """{ "guest-password": 246810, "ads-test-mode": "sometimes" """);
        var shot = Path.Combine(_home.FullName, "shot.png");

        var (exit, output) = DohyoProcess.Run(TimeSpan.FromSeconds(120), Home(), "--scene", "GameSceneMultiplayer", "--screenshot", shot, "--after", "0.1", "--size", "640x360");

        Assert.True(exit == 0, output);
        Assert.Contains($"dohyo: {settings} is not a valid settings file", output, StringComparison.Ordinal);
        // The screenshot shows that the game got as far as drawing, which the exit code alone
        // would not.
        Assert.True(File.Exists(shot), output);
    }
}
