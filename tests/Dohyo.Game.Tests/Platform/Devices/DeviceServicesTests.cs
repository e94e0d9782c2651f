/*
 * Checks the device services a game reaches through its platform: opening web addresses,
 * clipboard, haptics, quitting, device id, graphics quality and settings. Headless starts a game
 * whose one scene holds the nested Menu component, and the tests call Menu inside game.Run so that
 * requests take the same path as from game code. What reached the device is then read from the
 * recording services, the log or the preference store.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Game.Tests.Platform.Devices;

public class DeviceServicesTests
{
    /// <summary>
    /// The with expression copies the caller's settings and replaces only Scenes, so a
    /// ConfigurePlatform or Name given by a test is kept, while scenes it gave would be lost.
    /// </summary>
    private static GameInstance Headless(GameSettings? settings = null) => GameInstance.StartHeadless((settings ?? new GameSettings()) with
    {
        Scenes = [new SceneDefinition("Menu", _ => new SceneObject("menu").AddComponent<Menu>())],
    });

    /// <summary>
    /// The accepted rows show that the scheme may be in capitals and that a port, query and
    /// fragment are allowed. The refused rows cover other schemes, paths and hosts without a
    /// scheme, a blank or line break inside an otherwise good address, and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("https://dohyo.example/terms", true)]
    [InlineData("http://127.0.0.1:5080/privacy?lang=en#top", true)]
    [InlineData("HTTPS://Dohyo.Example/Terms", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("mailto:ann@example.org", false)]
    [InlineData("ftp://dohyo.example/", false)]
    [InlineData("dohyo.example/terms", false)]
    [InlineData("https://dohyo.example/a b", false)]
    [InlineData("https://dohyo.example/\n--new-window", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened_and_anything_else_gives_one_diagnostic(string? link, bool opens)
    {
        using var game = Headless();
        var opener = Assert.IsType<RecordingWebOpener>(game.Platform.WebOpener);
        var opened = game.Run(() => game.Find<Menu>()!.OnClickURLButton(link));

        Assert.Equal(opens, opened);
        if (opens)
        {
            // Uri equality ignores the case of scheme and host but not of the path, so the row in
            // capitals matches whether or not the opener was given a lower-case host.
            Assert.Equal([new Uri(link!)], opener.Opened);
            Assert.DoesNotContain(game.Context.Log.Entries, e => e.Message.StartsWith("web address not opened", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(opener.Opened);
            // Single fails on none as well as on two, so a refused address must be logged exactly
            // once.
            Assert.Single(game.Context.Log.Entries, e => e.Message.StartsWith("web address not opened", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_web_opener_that_fails_is_a_diagnostic_not_a_crash()
    {
        // The opener is swapped through ConfigurePlatform, and its exception must come back as
        // false with its message in the log rather than escape from Run.
        using var game = Headless(new GameSettings { ConfigurePlatform = p => p.WebOpener = new BrokenOpener() });
        Assert.False(game.Run(() => game.Find<Menu>()!.OnClickURLButton("https://dohyo.example/")));
        Assert.Contains(game.Context.Log.Entries, e => e.Message.Contains("no browser here", StringComparison.Ordinal));
    }

    [Fact]
    public void Clipboard_haptics_and_quit_are_recorded_as_the_game_asked_them()
    {
        using var game = Headless();
        var menu = game.Find<Menu>()!;
        game.Step();
        game.Run(() => menu.OnClickCopyString("ab12c34"));
        game.Step();
        game.Run(() => menu.Punch());
        // Both values are limited to the range 0 to 1: 1.5 becomes 1 and -2 becomes 0. NaN, which
        // an ordinary comparison would let through, becomes 0, while the valid 0.25 beside it is
        // kept.
        game.Run(() => menu.Pulse(1.5f, -2f));
        game.Run(() => menu.Pulse(float.NaN, 0.25f));
        // Quitting only raises a flag on the context, so it is checked before and after the call
        // and the game can still be inspected.
        Assert.False(game.Context.QuitRequested);
        game.Run(() => menu.OnClickExitButton());

        var clipboard = Assert.IsType<RecordingClipboard>(game.Platform.Clipboard);
        Assert.Equal(["ab12c34"], clipboard.Copied);
        Assert.Equal("ab12c34", clipboard.GetText());
        var haptics = Assert.IsType<RecordingHaptics>(game.Platform.Haptics);
        Assert.Equal([new HapticPulse(0.5f, 0.7f, 2), new HapticPulse(1f, 0f, 2), new HapticPulse(0f, 0.25f, 2)], haptics.Pulses);
        Assert.True(game.Context.QuitRequested);
    }

    [Fact]
    public void A_headless_device_id_comes_from_the_settings_or_else_from_the_game_name()
    {
        // An explicit DeviceId is used unchanged. Without one the id follows from the name, so two
        // games named peer-a share an id while peer-b gets another; peers that must count as
        // different devices need different names.
        using var set = Headless(new GameSettings { Name = "peer", DeviceId = "0123456789abcdef0123456789abcdef" });
        using var a = Headless(new GameSettings { Name = "peer-a" });
        using var again = Headless(new GameSettings { Name = "peer-a" });
        using var b = Headless(new GameSettings { Name = "peer-b" });

        Assert.Equal("0123456789abcdef0123456789abcdef", set.Platform.DeviceUniqueIdentifier);
        Assert.True(DeviceIdentifier.IsWellFormed(a.Platform.DeviceUniqueIdentifier));
        Assert.Equal(a.Platform.DeviceUniqueIdentifier, again.Platform.DeviceUniqueIdentifier);
        Assert.NotEqual(a.Platform.DeviceUniqueIdentifier, b.Platform.DeviceUniqueIdentifier);
    }

    [Fact]
    public void The_quality_level_persists_in_its_store_and_a_level_that_does_not_exist_changes_nothing()
    {
        var store = new MemoryPreferenceStore();
        // The first game is disposed before the second starts, and they share nothing but the
        // store, so the level read later can only have come from there.
        using (var first = Headless(new GameSettings { ConfigurePlatform = p => p.Quality = new GraphicsQuality(store) }))
        {
            Assert.Equal(GraphicsQuality.DefaultLevel, first.Platform.Quality.Level);
            var changes = new List<QualityLevel>();
            first.Platform.Quality.Changed += changes.Add;

            // Of the three calls only level 0 exists. It gives the single Changed event, while 7
            // and -1 return false, leave the level at 0 and account for the two log entries
            // counted below.
            Assert.True(first.Run(() => first.Find<Menu>()!.SetQuality(0)));
            Assert.False(first.Run(() => first.Find<Menu>()!.SetQuality(7)));
            Assert.False(first.Run(() => first.Find<Menu>()!.SetQuality(-1)));

            Assert.Equal(0, first.Platform.Quality.Level);
            Assert.Equal([GraphicsQuality.Levels[0]], changes);
            Assert.Equal(2, first.Context.Log.Entries.Count(e => e.Message.StartsWith("quality level", StringComparison.Ordinal)));
        }

        using var second = Headless(new GameSettings { ConfigurePlatform = p => p.Quality = new GraphicsQuality(store) });
        Assert.Equal(0, second.Platform.Quality.Level);
        Assert.False(second.Platform.Quality.Current.Shadows);
        // Level 0 must be lighter than the default: no shadows and a smaller crowd.
        Assert.True(second.Platform.Quality.Current.CrowdSize < GraphicsQuality.Levels[GraphicsQuality.DefaultLevel].CrowdSize);
    }

    /// <summary>
    /// The rows lie below and above the list. A new level at index 3 would make that row valid and
    /// break the test.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_stored_level_outside_the_list_reads_as_the_default(int stored)
    {
        var store = new MemoryPreferenceStore();
        // Writing straight to the store skips the check in SetQualityLevel, as a value left by
        // some other writer would, so the check on reading is what gets tested.
        store.SetInt(GraphicsQuality.LevelKey, stored);
        Assert.Equal(GraphicsQuality.DefaultLevel, new GraphicsQuality(store).Level);
    }

    [Fact]
    public void The_settings_of_a_game_are_read_through_its_context()
    {
        using var game = Headless(new GameSettings { GuestEmail = "g@example.org", Social = new SocialSettings { EmailDomain = "social.example" } });
        // The settings are read by two routes, the current context and the component's own, and
        // both must lead to the same game. The read happens inside Run, where this game's context
        // is the current one.
        var (email, domain) = game.Run(() => (GameContext.Current.Platform().Settings.GuestEmail, game.Find<Menu>()!.Context.Platform().Settings.Social.EmailDomain));
        Assert.Equal(("g@example.org", "social.example"), (email, domain));
        // The text form of the settings must not contain the guest password, so that printing them
        // does not reveal it.
        Assert.DoesNotContain(game.Settings.GuestPassword, game.Settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each method hands its arguments to the platform unchanged and returns its answer, so the
    /// limits and refusals seen in the tests come from the platform and not from here.
    /// </summary>
    private sealed class Menu : Component
    {
        public bool OnClickURLButton(string? link) => Context.Platform().OpenWebAddress(link);

        public void OnClickCopyString(string roomName) => Context.Platform().CopyToClipboard(roomName);

        public void OnClickExitButton() => Context.Platform().Quit();

        public void Punch() => Context.Platform().HapticPulse(0.5f, 0.7f);

        public void Pulse(float intensity, float sharpness) => Context.Platform().HapticPulse(intensity, sharpness);

        public bool SetQuality(int index) => Context.Platform().SetQualityLevel(index);
    }

    private sealed class BrokenOpener : IWebOpener
    {
        /// <summary>
        /// The test looks for this message in the log, so the two texts must stay the same.
        /// </summary>
        public void Open(Uri address) => throw new InvalidOperationException("no browser here");
    }
}
