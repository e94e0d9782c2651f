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
        _entries.Add(new Entry(owner, action.Target, action.Method.Name, action, _context.Time.Elapsed + Math.Max(0f, delay), period));

    internal void Add(Component owner, string method, float delay, float period) =>
        _entries.Add(new Entry(owner, owner, method, null, _context.Time.Elapsed + Math.Max(0f, delay), period));

    internal void AddDetached(Action action, float delay) =>
        _entries.Add(new Entry(null, action.Target, action.Method.Name, action, _context.Time.Elapsed + Math.Max(0f, delay), -1f));

    /// <summary>Cancels the owner's calls of that method on that target, whether scheduled by delegate or by name.</summary>
    internal void Cancel(Component owner, object? target, string method)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Is(owner, target, method))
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

    internal bool IsScheduled(Component owner, object? target, string method)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Is(owner, target, method))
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

            if (entry.Owner is not null && entry.Owner.IsMissing())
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
            else if (!MessageDispatch.CallPlain(entry.Owner!, entry.Method))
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

    /// <summary>
    /// One pending call. Whether it came as a delegate or as a method name, it is known by the
    /// object whose method it calls and that method's name, so either way of cancelling finds it.
    /// </summary>
    private sealed class Entry(Component? owner, object? target, string method, Action? action, double due, float period)
    {
        public Component? Owner { get; } = owner;

        public object? Target { get; } = target;

        public string Method { get; } = method;

        /// <summary>The delegate to call; null for a call by name, which goes through the owner's method of that name.</summary>
        public Action? Action { get; } = action;

        public float Period { get; } = period;

        public double Due { get; set; } = due;

        public bool Cancelled { get; set; }

        public bool Is(Component owner, object? target, string method) =>
            Owner == owner && ReferenceEquals(Target, target) && Method == method;
    }
}
