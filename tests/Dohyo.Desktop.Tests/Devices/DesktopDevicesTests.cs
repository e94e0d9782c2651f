/*
 * Runs headless games on the desktop platform with a temporary folder as their data directory, and
 * checks what they keep there between runs. Starting a second game on the same folder plays the
 * part of the next launch, so device id and quality level must come back from disk. Diagnostics
 * from the platform are collected in `_log`. The last tests call `SystemWebOpener` directly,
 * without a game.
 */
using System.Diagnostics;
using Dohyo.Desktop.Devices;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Tests.Devices;

public sealed class DesktopDevicesTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, because xUnit creates the class anew each time; a leftover id or
    /// quality file would change the results.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("dohyo-devices-");
    private readonly List<string> _log = [];

    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Only the scenes and the platform set-up are replaced, so other settings, such as `DeviceId`,
    /// keep the values the caller gave.
    /// </summary>
    private GameInstance Start(GameSettings? settings = null) => GameInstance.StartHeadless((settings ?? new GameSettings()) with
    {
        Scenes = [new SceneDefinition("Empty", _ => { })],
        ConfigurePlatform = p => DesktopPlatform.Install(p, _data.FullName, _data.FullName, _log.Add),
    });

    [Fact]
    public void The_device_id_is_made_once_and_is_the_same_on_the_next_start()
    {
        string first;
        // The first game is closed before the second starts, so the id can't be shared between two
        // running games.
        using (var game = Start())
        {
            first = game.Platform.DeviceUniqueIdentifier;
        }

        using var second = Start();
        Assert.True(DeviceIdentifier.IsWellFormed(first));
        Assert.Equal(first, second.Platform.DeviceUniqueIdentifier);
        var file = Path.Combine(_data.FullName, DeviceIdFile.FileName);
        // The file holds the id and nothing else; even a trailing line break would fail this
        // comparison.
        Assert.Equal(first, File.ReadAllText(file));
        // Unix file modes can't be read on Windows. Elsewhere only the owner may read or write the
        // id.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        Assert.Empty(_log);
    }

    [Fact]
    public void The_desktop_signs_in_to_both_social_providers_through_the_browser()
    {
        using var game = Start();
        Assert.IsType<Dohyo.Game.Platform.Social.BrowserFacebookSdk>(game.Platform.Social.Facebook);
        Assert.IsType<Dohyo.Game.Platform.Social.BrowserGoogleSignIn>(game.Platform.Social.Google);
    }

    /// <summary>
    /// The last case has 31 hexadecimal digits, one fewer than the 32-digit id used in the settings
    /// test, so it looks right but is too short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void A_damaged_device_id_file_is_replaced_with_one_diagnostic(string content)
    {
        File.WriteAllText(Path.Combine(_data.FullName, DeviceIdFile.FileName), content);
        using var game = Start();
        var id = game.Platform.DeviceUniqueIdentifier;

        Assert.True(DeviceIdentifier.IsWellFormed(id));
        Assert.Single(_log, l => l.StartsWith("device id:", StringComparison.Ordinal));
        using var again = Start();
        Assert.Equal(id, again.Platform.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_device_id_in_the_settings_wins_and_no_file_is_made()
    {
        using var game = Start(new GameSettings { DeviceId = "fedcba9876543210fedcba9876543210" });
        Assert.Equal("fedcba9876543210fedcba9876543210", game.Platform.DeviceUniqueIdentifier);
        Assert.False(File.Exists(Path.Combine(_data.FullName, DeviceIdFile.FileName)));
    }

    [Fact]
    public void The_quality_level_chosen_in_one_run_is_there_in_the_next()
    {
        using (var game = Start())
        {
            Assert.Equal(GraphicsQuality.DefaultLevel, game.Platform.Quality.Level);
            Assert.True(game.Run(() => game.Platform.SetQualityLevel(1)));
        }

        // The first game is already disposed, so level 1 can only have come from the saved file.
        using var next = Start();
        Assert.Equal(1, next.Platform.Quality.Level);
        Assert.True(File.Exists(Path.Combine(_data.FullName, DesktopPlatform.QualityFileName)));
    }

    [Fact]
    public async Task The_web_opener_hands_the_address_to_the_opener_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var record = Path.Combine(_data.FullName, "opened.txt");
        var script = Path.Combine(_data.FullName, "opener.sh");
        // The script writes its argument count and first argument on separate lines. It writes to
        // a temporary name and then renames it, so the loop below can't find a half-written
        // record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A shell would split this address at ; and & or run $(id), so reading it back unchanged
        // as one argument shows that none took part.
        var address = new Uri("https://dohyo.example/terms?a=1;touch%20x&b=$(id)|cat");

        new SystemWebOpener(script).Open(address);

        var clock = Stopwatch.StartNew();
        // The opener runs as a process of its own, so its result is polled for. If it doesn't
        // appear within 10 seconds, reading the file below throws and the test fails.
        while (!File.Exists(record) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20);
        }

        Assert.Equal(["1", address.AbsoluteUri], File.ReadAllLines(record));
        // These two checks make sure `Uri` didn't escape the special characters, which would have
        // made the test above prove nothing.
        Assert.Contains(";", address.AbsoluteUri, StringComparison.Ordinal);
        Assert.Contains("&b=$(id)", address.AbsoluteUri, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing or empty variable gives no program, a path with a space stays whole, and a blank
    /// first entry is passed over for the next one.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("/usr/bin/firefox", "/usr/bin/firefox")]
    [InlineData("/opt/browser one|/usr/bin/firefox", "/opt/browser one")]
    [InlineData(" | /usr/bin/firefox", "/usr/bin/firefox")]
    public void The_browser_variable_names_the_opener_by_its_first_entry(string? value, string? program)
    {
        // "|" stands for the platform's list separator (":" here)
        Assert.Equal(program, SystemWebOpener.FromBrowserVariable(value?.Replace('|', Path.PathSeparator)));
    }

    [Fact]
    public void The_web_opener_refuses_an_address_that_is_not_http_even_when_called_directly()
    {
        // An absolute path becomes a file address, and touch would create the file if it were
        // started, so its absence shows that nothing was launched.
        var record = Path.Combine(_data.FullName, "never.txt");
        Assert.Throws<InvalidOperationException>(() => new SystemWebOpener("/bin/touch").Open(new Uri(record)));
        Assert.False(File.Exists(record));
    }
}
