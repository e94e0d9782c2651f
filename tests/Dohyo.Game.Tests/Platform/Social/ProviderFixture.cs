/*
 * Gives each test its own fake sign-in provider and browser, and builds games whose social
 * settings point at that provider. xUnit awaits InitializeAsync before the test body and
 * DisposeAsync after it, so Provider can be used only between the two. The static helpers read
 * what a game did: the addresses it opened, its log entries, and the query of an address.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.FakeProvider;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Devices;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Tests.Platform.Social;

/// <summary>A fake provider on loopback for each test, a headless game pointed at it with the browser forms, and a test browser.</summary>
public abstract class ProviderFixture : IAsyncLifetime
{
    private FakeSocialProvider? _provider;

    protected FakeSocialProvider Provider => _provider ?? throw new InvalidOperationException("not started");

    internal TestBrowser Browser { get; } = new();

    public async Task InitializeAsync() => _provider = await FakeSocialProvider.StartAsync();

    public async Task DisposeAsync()
    {
        // The provider may be null here if it failed to start, but the browser exists from
        // construction and is disposed either way.
        Browser.Dispose();
        if (_provider is not null)
        {
            await _provider.DisposeAsync();
        }
    }

    protected SocialSettings ProviderSettings() => new()
    {
        FacebookAppId = Provider.FacebookAppId,
        FacebookAuthorizeAddress = Provider.FacebookAuthorizeAddress,
        FacebookTokenAddress = Provider.FacebookTokenAddress,
        FacebookGraphAddress = new Uri(Provider.GraphBaseUrl),
        GoogleAuthority = Provider.GoogleAuthority,
        GoogleWebClientId = Provider.GoogleClientId,
    };

    /// <summary>A headless game of one empty scene whose object "owner" carries an <see cref="Owner"/>, signing in through the browser.</summary>
    protected GameInstance StartGame(Func<SocialSettings, SocialSettings>? adjust = null, bool browser = true)
    {
        // A test can change the settings through adjust, which receives the filled-in ones and
        // returns those to use.
        var social = ProviderSettings();
        var game = GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [new SceneDefinition("Empty", _ => new SceneObject("owner").AddComponent<Owner>())],
            Social = adjust?.Invoke(social) ?? social,
            ConfigurePlatform = browser ? platform => platform.Social.UseBrowser() : null,
        });
        // One frame runs before the test gets the game, so steps counted in a test come after this
        // one.
        game.Step();
        return game;
    }

    protected static IReadOnlyList<Uri> Opened(GameInstance game) => Assert.IsType<RecordingWebOpener>(game.Platform.WebOpener).Opened;

    /// <summary>
    /// Fails unless exactly one address was opened, so a test with two sign-ins must index Opened
    /// instead.
    /// </summary>
    protected static Uri LastOpened(GameInstance game) => Assert.Single(Opened(game));

    /// <summary>
    /// Keeps everything above Info, so errors count as well as warnings.
    /// </summary>
    protected static List<string> Warnings(GameInstance game) =>
        [.. game.Context.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)];

    /// <summary>
    /// Splits at the first equals sign only: "?a=1&amp;b=x=y&amp;c" gives a → "1", b → "x=y" and c
    /// → "". Names and values are unescaped after splitting, so an escaped &amp; or = stays inside
    /// its value. A repeated name throws.
    /// </summary>
    protected static Dictionary<string, string> Query(Uri address) =>
        address.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => p.Length > 1 ? Uri.UnescapeDataString(p[1]) : "", StringComparer.Ordinal);

    /// <summary>A component for the game's requests to belong to.</summary>
    public sealed class Owner : Component
    {
        public SocialProviders Social => Context.Platform().Social;
    }
}
