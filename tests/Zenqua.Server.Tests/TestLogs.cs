/*
 * One provider gathers the server's log output for tests: each logger it creates, whatever its
 * category, appends formatted messages to the same queue, which several threads may write at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zenqua.Server.Tests;

/// <summary>Keeps every line the server logs at Information or above.</summary>
public sealed class TestLogs : ILoggerProvider
{
    readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Copies the queue on each read, so a list already taken does not grow with later entries.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. lines];

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    sealed class Logger(TestLogs logs) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                logs.lines.Enqueue(formatter(state, exception));
            }
        }
    }
}
