/*
 * Keeps the server's log lines in memory for tests to search. The loggers made by CreateLogger
 * share one queue, so lines of different categories stand in order of arrival; it is a concurrent
 * queue because requests may log from several threads at once.
 */
using System.Collections.Concurrent;

namespace Melodune.Server.Tests.Support;

/// <summary>Every log line the server writes, with its exception, as an operator would read it.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// A copy taken at the time of the call; lines logged later need a new read.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Structured values are written out beside the message, so a value that the formatted
            // text leaves out can still be found.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{values}] {exception}");
        }
    }
}
