namespace Dohyo.Engine.Core;

/// <summary>
/// The platform's diagnostic log of one game. Failures inside the game are written here,
/// never thrown at the player. Keeps the most recent entries for tests and the host.
/// </summary>
public sealed class GameLog
{
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly Func<long> _frame;

    internal GameLog(Func<long> frame)
    {
        _frame = frame;
    }

    /// <summary>How many entries are kept; older ones are dropped.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Raised for every entry, on the thread that wrote it. The host mirrors it to the console.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        lock (_gate)
        {
            _recent.Enqueue(entry);
            while (_recent.Count > Capacity)
            {
                _recent.Dequeue();
            }
        }

        Written?.Invoke(entry);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
        }
    }
}
