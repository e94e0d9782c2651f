using System.Globalization;

namespace Dohyo.RoomServer;

/// <summary>
/// Lines about bad input, at most one per source address and interval: the first event of a source is written at
/// once, later ones in its interval are counted, and the count is written when the interval ends. A flood of
/// garbage from anywhere then costs a dictionary look-up per datagram, not a line. Sources beyond a bound are
/// counted together, so spoofed addresses cannot grow the table without end.
/// </summary>
internal sealed class BadInputLog : IDisposable
{
    private const int MaxSources = 4096;
    private const string OtherSources = "other sources";

    private readonly TimeProvider _time;
    private readonly long _interval;
    private readonly Func<Action<string>?> _sink;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _sources = new(StringComparer.Ordinal);
    private readonly ITimer _sweep;

    /// <param name="sink">Read at every write, so the log can be set after the service starts.</param>
    public BadInputLog(TimeProvider time, TimeSpan interval, Func<Action<string>?> sink)
    {
        _time = time;
        _interval = (long)(interval.TotalSeconds * time.TimestampFrequency);
        _sink = sink;
        _sweep = time.CreateTimer(_ => Sweep(), null, interval, interval);
    }

    /// <summary>One event of bad input from a source; <paramref name="what"/> holds no text the peer chose unescaped.</summary>
    public void Report(string source, string what)
    {
        string? line = null;
        var now = _time.GetTimestamp();
        lock (_lock)
        {
            if (!_sources.TryGetValue(source, out var entry) && _sources.Count >= MaxSources)
            {
                source = OtherSources;
                _sources.TryGetValue(source, out entry);
            }

            if (entry is null)
            {
                _sources.Add(source, new Entry { Start = now, Last = what });
                line = $"{source}: {what}";
            }
            else
            {
                entry.Suppressed++;
                entry.Last = what;
            }
        }

        if (line is not null)
        {
            _sink()?.Invoke(line);
        }
    }

    /// <summary>
    /// Writes the counts of the intervals that have ended. A source that was still sending keeps its entry for
    /// another interval (so its next event is counted, not written); a quiet one is forgotten.
    /// </summary>
    public void Sweep()
    {
        List<string>? lines = null;
        var now = _time.GetTimestamp();
        lock (_lock)
        {
            List<string>? quiet = null;
            foreach (var (source, entry) in _sources)
            {
                if (now - entry.Start < _interval)
                {
                    continue;
                }

                if (entry.Suppressed == 0)
                {
                    (quiet ??= []).Add(source);
                    continue;
                }

                var seconds = (now - entry.Start) / (double)_time.TimestampFrequency;
                (lines ??= []).Add(string.Create(CultureInfo.InvariantCulture,
                    $"{source}: {entry.Suppressed} more like that in the last {seconds:F0} s (the last: {entry.Last})"));
                entry.Start = now;
                entry.Suppressed = 0;
            }

            foreach (var source in quiet ?? [])
            {
                _sources.Remove(source);
            }
        }

        if (lines is not null && _sink() is { } sink)
        {
            foreach (var line in lines)
            {
                sink(line);
            }
        }
    }

    public void Dispose() => _sweep.Dispose();

    private sealed class Entry
    {
        public long Start;

        public int Suppressed;

        public string Last = string.Empty;
    }
}
