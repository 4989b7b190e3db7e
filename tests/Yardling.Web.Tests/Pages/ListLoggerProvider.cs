using Microsoft.Extensions.Logging;

namespace Yardling.Web.Tests.Pages;

/// <summary>A host's whole log, every category in one list, for the test to read.</summary>
internal sealed class ListLoggerProvider : ILoggerProvider
{
    private readonly ListLogger<ListLoggerProvider> log = new();

    public IReadOnlyList<string> Lines => log.Lines;

    public ILogger CreateLogger(string categoryName) => log;

    public void Dispose()
    {
    }
}
