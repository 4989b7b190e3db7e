namespace Yardling.Engine.Diagnostics;

/// <summary>Somewhere log lines go besides the in-memory record: the console, a file.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
