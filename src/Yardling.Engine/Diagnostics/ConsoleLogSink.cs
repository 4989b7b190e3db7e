/*
 * Writes Info entries to standard output and every other level to standard error.
 */
namespace Yardling.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}
