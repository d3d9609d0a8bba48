using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Sprinter.Leaderboard.Tests;

/// <summary>Keeps every log line a server writes (after the level filters), as "category: message".</summary>
public sealed class LogCapture : ILoggerProvider
{
    readonly ConcurrentQueue<string> m_Lines = new();

    public IReadOnlyCollection<string> Lines => m_Lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, m_Lines);

    /// <summary>Waits (a little) for a line that matches, since some are written after the answer is sent.</summary>
    public async Task<string> WaitFor(Func<string, bool> match)
    {
        for (int i = 0; i < 100; i++)
        {
            foreach (var line in m_Lines)
                if (match(line))
                    return line;
            await Task.Delay(50);
        }
        throw new Xunit.Sdk.XunitException("No such log line in:\n" + string.Join("\n", m_Lines));
    }

    public void Dispose()
    {
    }

    sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{category}: {formatter(state, exception)}");
    }
}
