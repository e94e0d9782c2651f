using Dohyo.BackendServer.Settings;

namespace Dohyo.BackendServer.Storage;

/// <summary>
/// Deletes ended sessions, spent recovery codes and reset keys, and failed log-ins past their window: once at
/// start and then every <see cref="SessionSettings.CleanupMinutes"/> of the service clock, in the background.
/// </summary>
internal sealed class ExpiredRowCleaner : IAsyncDisposable
{
    private readonly IBackendStore _store;
    private readonly BackendSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public ExpiredRowCleaner(IBackendStore store, BackendSettings settings, TimeProvider clock, ILogger logger)
    {
        _store = store;
        _settings = settings;
        _clock = clock;
        _logger = logger;
        _loop = Task.Run(RunAsync);
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(_settings.Sessions.CleanupMinutes), _clock);
        try
        {
            do
            {
                await CleanAsync();
            }
            while (await timer.WaitForNextTickAsync(_stop.Token));
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
    }

    private async Task CleanAsync()
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        try
        {
            var sessions = await _store.DeleteExpiredAsync(now, now - (long)TimeSpan.FromDays(_settings.Sessions.IdleDays).TotalMilliseconds,
                now - (long)TimeSpan.FromMinutes(_settings.Limits.FailedLoginWindowMinutes).TotalMilliseconds);
            if (sessions > 0)
            {
                _logger.LogInformation("{Sessions} ended sessions deleted", sessions);
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException && !_stop.IsCancellationRequested)
        {
            // The next round tries again; a busy or briefly unreachable database is no reason to stop cleaning.
            _logger.LogWarning("expired rows could not be deleted: {Error}", e.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}
