/*
 * Turns each entry into a line of level and message and keeps it in one list, whose lock lets a
 * test read while the host's threads write.
 */
using Microsoft.Extensions.Logging;

namespace Yardling.Web.Tests.Pages;

/// <summary>A host log that keeps its lines for the test to read.</summary>
internal sealed class ListLogger<T> : ILogger<T>
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // Hands out a copy, so lines added later cannot disturb a test's enumeration.
                return [.. lines];
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines)
        {
            lines.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }
}
