using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Tests.World;

/// <summary>Calls back at the moment a log line starting with the text is written, to see the game's state right then.</summary>
internal sealed class LineWatch(string start, Action<string> seen) : ILogSink
{
    public LineWatch(string start, Action seen)
        : this(start, _ => seen())
    {
    }

    public void Write(LogEntry entry)
    {
        if (entry.Message.StartsWith(start, StringComparison.Ordinal))
        {
            seen(entry.Message);
        }
    }
}
