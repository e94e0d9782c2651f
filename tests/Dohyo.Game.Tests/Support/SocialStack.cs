using Dohyo.FakeProvider;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// The fake social provider on loopback and a real backend whose social sign-up checks credentials with it, for
/// the games of a test class; the game's settings point both providers at the fake.
/// </summary>
public sealed class SocialStack : IAsyncLifetime
{
    public const string EmailDomain = "social.dohyo.test";

    private FakeSocialProvider? _provider;
    private LiveBackend? _backend;

    public FakeSocialProvider Provider => _provider ?? throw new InvalidOperationException("not started");

    public LiveBackend Backend => _backend ?? throw new InvalidOperationException("not started");

    /// <summary>The game's social settings: both providers at the fake, the test's e-mail domain.</summary>
    public SocialSettings GameSettings => new()
    {
        EmailDomain = EmailDomain,
        FacebookAppId = Provider.FacebookAppId,
        FacebookAuthorizeAddress = Provider.FacebookAuthorizeAddress,
        FacebookTokenAddress = Provider.FacebookTokenAddress,
        FacebookGraphAddress = new Uri(Provider.GraphBaseUrl),
        GoogleAuthority = Provider.GoogleAuthority,
        GoogleWebClientId = Provider.GoogleClientId,
    };

    public async Task InitializeAsync()
    {
        _provider = await FakeSocialProvider.StartAsync();
        _backend = await LiveBackend.StartAsync(_provider);
    }

    public async Task DisposeAsync()
    {
        if (_backend is not null)
        {
            await _backend.DisposeAsync();
        }

        if (_provider is not null)
        {
            await _provider.DisposeAsync();
        }
    }
}
