/*
 * Checks how HostOptions.Parse reads the command line. It returns either options with a null
 * error, or null options with a message, and the tests assert both sides of that contract. Flags
 * that belong to the game's settings are collected as name and value pairs in SettingFlags, which
 * GameSettingsLoader later turns into settings. Window sizes have their own parser, TryParseSize.
 */
using Dohyo.Desktop.Host;

namespace Dohyo.Desktop.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_open_the_default_window()
    {
        var options = HostOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Null(options.ScreenshotFile);
        // Zero stands for no benchmark and is only the default: passing "--bench-frames 0" is
        // refused below.
        Assert.Equal(0, options.BenchFrames);
    }

    [Fact]
    public void A_screenshot_request_reads_file_time_and_size()
    {
        var options = HostOptions.Parse(["--screenshot", "out/frame.png", "--after", "2.5", "--size", "800x600"], out var error);
        Assert.Null(error);
        Assert.Equal("out/frame.png", options!.ScreenshotFile);
        Assert.Equal(2.5, options.ScreenshotAfter);
        Assert.Equal((800, 600), (options.Width, options.Height));
    }

    [Fact]
    public void A_scene_can_be_chosen_by_name()
    {
        var options = HostOptions.Parse(["--scene", "GameMenuScene"], out var error);
        Assert.Null(error);
        Assert.Equal("GameMenuScene", options!.Scene);
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "NaN")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--size", "wide x tall")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--scene")]
    [InlineData("--fullscreen")]
    [InlineData("--backend", "http://example.org/v1/")]
    [InlineData("--backend", "https://example.org/api/")]
    [InlineData("--backend", "ftp://127.0.0.1/v1/")]
    [InlineData("--rooms", "127.0.0.1")]
    [InlineData("--rooms", "127.0.0.1:99999")]
    [InlineData("--showcase", "serve")]
    [InlineData("--guest-password", "12345")]
    [InlineData("--guest-password")]
    [InlineData("--ads-test-mode", "maybe")]
    [InlineData("--device-id", "not-an-id")]
    [InlineData("--facebook-graph-address", "http://graph.example.org/")]
    [InlineData("--settings")]
    [InlineData("--listen", "0.0.0.0")]
    [InlineData("serve", "--listen")]
    [InlineData("serve", "--listen", "everywhere")]
    [InlineData("serve", "--listen", "::")]
    [InlineData("--backend-certificate", "AB:CD")]
    [InlineData("--backend-certificate", "not hexadecimal digits at all, not hexadecimal digits at all, no")]
    public void Mistakes_give_a_message_instead_of_options(params string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("192.168.1.20")]
    public void Serve_listens_where_it_is_told(string address)
    {
        var options = HostOptions.Parse(["serve", "--listen", address], out var error);
        Assert.Null(error);
        Assert.Equal(address, options!.Listen);
    }

    [Fact]
    public void A_backend_certificate_is_taken_with_or_without_colons_between_its_pairs()
    {
        // 32 pairs make 64 digits. The colons must be gone and the letters in upper case by the
        // time the value reaches the settings.
        var digits = string.Concat(Enumerable.Repeat("0a", 32));
        var options = HostOptions.Parse(["--backend-certificate", string.Join(':', Enumerable.Repeat("0a", 32))], out var error);
        Assert.Null(error);
        var loaded = Desktop.Settings.GameSettingsLoader.Load(null, _ => null, options!.SettingFlags);
        Assert.Equal(digits.ToUpperInvariant(), loaded.Settings.BackendCertificate);
    }

    [Fact]
    public void Setting_flags_are_kept_in_order_for_the_game_and_for_serve()
    {
        var options = HostOptions.Parse(["serve", "--backend", "https://dohyo.example/v1/", "--guest-email", "ann@example.org", "--ads-test-mode", "off"], out var error);
        Assert.Null(error);
        Assert.True(options!.Serve);
        // Names lose their leading dashes, values stay as text, and "serve" sets its own property
        // without joining the list.
        Assert.Equal([("backend", "https://dohyo.example/v1/"), ("guest-email", "ann@example.org"), ("ads-test-mode", "off")], options.SettingFlags);

        // Asking for help is not an error, and flags given beside it are still read.
        var help = HostOptions.Parse(["--settings", "/tmp/other.json", "--help"], out error);
        Assert.Null(error);
        Assert.True(help!.Help);
        Assert.Equal("/tmp/other.json", help.SettingsFile);
    }

    /// <summary>
    /// Sizes that can be read but are too small or too large are moved to the nearest limit: 10x10
    /// rises to the minimum and a width of 100000 drops to 8192, while a height of 300 is left
    /// alone. A capital X also separates the numbers.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("10x10", HostOptions.MinimumWidth, HostOptions.MinimumHeight)]
    [InlineData("100000X300", 8192, 300)]
    public void Window_sizes_are_clamped_to_what_the_layout_survives(string text, int width, int height)
    {
        // Clamping still counts as success; false is left for text that gives no usable size, such
        // as the "0x600" that Parse refuses above.
        Assert.True(HostOptions.TryParseSize(text, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }
}
