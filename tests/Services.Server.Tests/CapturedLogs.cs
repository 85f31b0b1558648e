/*
 * Collects what a server logs in memory so tests can search it. Loggers of all categories write to
 * the one queue of the provider that made them, and Lines exposes that queue live.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Services.Server.Tests;

/// <summary>Keeps every formatted log line (with its arguments) so tests can check what was written.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads at once, and enumerating this queue while others add to it
    /// works on a snapshot instead of throwing.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLogs owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = formatter(state, exception);
            // Arguments are appended by name, so a secret passed to a log call is found even if
            // the message template does not print it.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
            {
                foreach (var pair in values)
                {
                    line += " | " + pair.Key + "=" + pair.Value;
                }
            }
            owner._lines.Enqueue(line + (exception is null ? "" : " | " + exception));
        }
    }
}
