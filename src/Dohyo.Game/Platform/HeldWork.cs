namespace Dohyo.Game.Platform;

/// <summary>
/// Work the platform does off the main thread for the game (a sign-in's token exchange, say) whose end a
/// headless frame waits for, as it waits for HTTP answers: so a test's manual clock moves one frame for it,
/// however long the machine took. Begun and ended from any thread.
/// </summary>
public sealed class HeldWork
{
    private readonly object _gate = new();
    private readonly Dictionary<long, string> _running = [];
    private long _next;

    /// <summary>Work begun and not yet ended.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _running.Count;
            }
        }
    }

    /// <summary>Marks work as running until the returned handle is disposed; <paramref name="what"/> names it in a time-out.</summary>
    public IDisposable Begin(string what)
    {
        lock (_gate)
        {
            var id = ++_next;
            _running[id] = what;
            return new Handle(this, id);
        }
    }

    /// <summary>Blocks in real time until no work runs, at most <paramref name="limit"/>; then fails naming what still runs.</summary>
    public void WaitUntilIdle(TimeSpan limit)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        lock (_gate)
        {
            while (_running.Count > 0)
            {
                var left = until - System.Diagnostics.Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    throw new TimeoutException($"{string.Join(", ", _running.Values)} did not end within {limit.TotalSeconds:0.###} s of real time");
                }

                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / System.Diagnostics.Stopwatch.Frequency));
            }
        }
    }

    private void End(long id)
    {
        lock (_gate)
        {
            if (_running.Remove(id))
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private sealed class Handle(HeldWork owner, long id) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                owner.End(id);
            }
        }
    }
}
