using System.Collections.Concurrent;

namespace Dohyo.BackendServer.Limits;

/// <summary>
/// Counts requests per key in fixed one-minute windows on the injected clock.
/// Old windows are dropped when a new one starts, so memory stays bounded by the keys of one minute.
/// </summary>
internal sealed class FixedWindowLimiter(TimeProvider clock)
{
    private static readonly TimeSpan _window = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<(string Bucket, string Key), int> _counts = new();
    private readonly Lock _roll = new();
    private long _windowStart = long.MinValue;

    /// <summary>Counts one request; returns the seconds to wait when it is over the limit, or 0 when it may go on.</summary>
    public int TryAcquire(string bucket, string key, int limit)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)_window.TotalMilliseconds;
        var start = now - (now % windowMs);
        if (start != Volatile.Read(ref _windowStart))
        {
            lock (_roll)
            {
                if (start != _windowStart)
                {
                    _counts.Clear();
                    _windowStart = start;
                }
            }
        }

        var count = _counts.AddOrUpdate((bucket, key), 1, (_, c) => c + 1);
        if (count <= limit)
        {
            return 0;
        }

        return (int)Math.Max(1, (start + windowMs - now + 999) / 1000);
    }
}
