/*
 * Gathers log output in memory for tests to search: every logger handed out writes to the
 * provider's one concurrent queue, so servers sharing a provider interleave their entries in one
 * list.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace HouseAdServer.Tests;

/// <summary>Collects what a server logs, one entry per line it would write.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyList<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(lines);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An entry looks like "Warning: text IOException"; of the exception itself, just the type
        /// name is appended.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : " " + exception.GetType().Name)}");
    }
}
