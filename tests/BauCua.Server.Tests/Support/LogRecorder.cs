/*
 * Hands out loggers that all append formatted text to one shared concurrent queue, so lines
 * written by several categories or threads at once land in a single collection.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace BauCua.Server.Tests;

/// <summary>Keeps every log line of every category and level, so a test can search them all.</summary>
internal sealed class LogRecorder : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, Lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception goes after the message, so its type and stack trace can be searched too;
        /// without one the line just ends in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
