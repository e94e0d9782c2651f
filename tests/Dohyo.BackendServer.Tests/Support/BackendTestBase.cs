using Dohyo.BackendServer.Settings;
using Microsoft.Extensions.Time.Testing;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>
/// Starts a backend on loopback for each test, on the class's database, with a clock the test moves by hand.
/// The clock starts on Monday 2 March 2026, 12:00 UTC.
/// </summary>
public abstract class BackendTestBase<TDatabase> : IClassFixture<TDatabase>, IAsyncLifetime
    where TDatabase : DatabaseFixture
{
    private BackendHost? _host;
    private ApiClient? _api;

    protected BackendTestBase(TDatabase database)
    {
        Database = database;
    }

    protected TDatabase Database { get; }

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));

    protected LogSink Logs { get; } = new();

    protected BackendHost Host => _host ?? throw new InvalidOperationException("host not started");

    protected ApiClient Api => _api ?? throw new InvalidOperationException("host not started");

    protected BackendSettings Settings { get; private set; } = new();

    /// <summary>Adjusts the settings before the host starts.</summary>
    protected virtual void Configure(BackendSettings settings)
    {
    }

    public virtual async Task InitializeAsync()
    {
        Settings = Database.NewSettings();
        Configure(Settings);
        await StartAsync();
    }

    /// <summary>Starts the host again with the current settings (a restart, or new settings on the same data).</summary>
    protected async Task StartAsync()
    {
        await StopAsync();
        _host = await BackendHost.StartAsync(Settings, Clock, logging => logging.AddProvider(Logs).SetMinimumLevel(LogLevel.Debug));
        _api = new ApiClient(_host.BaseAddress);
    }

    private async Task StopAsync()
    {
        _api?.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }

        _api = null;
        _host = null;
    }

    public virtual async Task DisposeAsync() => await StopAsync();
}
