/*
 * Collects the log output of a host in memory: each logger made by CreateLogger writes into the
 * one queue that AssertNeverLogged searches afterwards.
 */
using System.Collections.Concurrent;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>Keeps every log line of a host, so tests can check what never reaches a log.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void AssertNeverLogged(string secret)
    {
        // Matches case and characters exactly, so a secret logged in another form, such as
        // URL-encoded, is not found.
        var line = _lines.FirstOrDefault(l => l.Contains(secret, StringComparison.Ordinal));
        Assert.True(line is null, $"a log line holds a secret: {line}");
    }

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every level; filters set on the host still apply before a line gets here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Appends the whole exception, so a secret in its message or stack trace is searched too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
