using Dohyo.Engine.Core;

namespace Dohyo.Engine.Routines;

/// <summary>
/// Calls scheduled on game time, once or repeating. They run after the frame's updates and
/// end with their owner's destruction or when cancelled.
/// </summary>
public sealed class ScheduledCalls
{
    private readonly GameContext _context;
    private readonly List<Entry> _entries = new(32);
    private bool _hasCancelled;

    internal ScheduledCalls(GameContext context)
    {
        _context = context;
    }

    public int PendingCount
    {
        get
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                if (!entry.Cancelled)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal void Add(Component owner, Action action, float delay, float period) =>
        _entries.Add(new Entry(owner, action, null, _context.Time.Elapsed + Math.Max(0f, delay), period));

    internal void Add(Component owner, string method, float delay, float period) =>
        _entries.Add(new Entry(owner, null, method, _context.Time.Elapsed + Math.Max(0f, delay), period));

    internal void AddDetached(Action action, float delay) =>
        _entries.Add(new Entry(null, action, null, _context.Time.Elapsed + Math.Max(0f, delay), -1f));

    internal void Cancel(Component owner, Action action)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner && entry.Action == action)
            {
                Cancel(entry);
            }
        }
    }

    internal void Cancel(Component owner, string method)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner && entry.Method == method)
            {
                Cancel(entry);
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner)
            {
                Cancel(entry);
            }
        }
    }

    internal bool IsScheduled(Component owner, string method)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Owner == owner && entry.Method == method)
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        var now = _context.Time.Elapsed;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _entries[i];
            if (entry.Cancelled || entry.Due > now + 1e-6)
            {
                continue;
            }

            if (entry.Owner is { Destroyed: true })
            {
                Cancel(entry);
                continue;
            }

            if (entry.Period > 0f)
            {
                entry.Due += entry.Period;
            }
            else if (entry.Period == 0f)
            {
                entry.Due = now + 1e-5;
            }
            else
            {
                Cancel(entry);
            }

            Run(entry);
        }

        if (_hasCancelled)
        {
            _hasCancelled = false;
            _entries.RemoveAll(static e => e.Cancelled);
        }
    }

    private void Run(Entry entry)
    {
        try
        {
            if (entry.Action is not null)
            {
                entry.Action();
            }
            else if (!MessageDispatch.CallPlain(entry.Owner!, entry.Method!))
            {
                _context.Log.Error($"scheduled call '{entry.Method}' of {entry.Owner} found no method");
            }
        }
        catch (Exception error)
        {
            _context.Log.Error($"scheduled call of {entry.Owner?.ToString() ?? "the engine"} failed: {error}");
        }
    }

    private void Cancel(Entry entry)
    {
        entry.Cancelled = true;
        _hasCancelled = true;
    }

    private sealed class Entry(Component? owner, Action? action, string? method, double due, float period)
    {
        public Component? Owner { get; } = owner;

        public Action? Action { get; } = action;

        public string? Method { get; } = method;

        public float Period { get; } = period;

        public double Due { get; set; } = due;

        public bool Cancelled { get; set; }
    }
}
