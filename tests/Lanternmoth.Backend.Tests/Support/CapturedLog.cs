/*
 * Collects log output in memory so that tests can read it. Every Sink that CreateLogger returns
 * appends to the one queue of its CapturedLog, and Lines copies that queue into a snapshot. The
 * queue is a concurrent one, so lines may arrive from several threads while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>Keeps every formatted log line with its level.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Text)> Lines => [.. _lines];

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(
            LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Formatters usually leave the exception out, so its full text is appended; a null one
            // adds nothing.
            log._lines.Enqueue((logLevel, category, formatter(state, exception) + exception));
        }
    }
}
