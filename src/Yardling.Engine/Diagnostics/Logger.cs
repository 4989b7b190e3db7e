namespace Yardling.Engine.Diagnostics;

/// <summary>
/// The engine's log: keeps the most recent lines in memory, so tests can assert on exact texts,
/// and passes every line to its sinks.
/// </summary>
public sealed class Logger
{
    private readonly List<LogEntry> entries = [];
    private readonly List<ILogSink> sinks = [];
    private readonly Func<(float GameTime, int Frame)> stamp;

    public Logger(Func<(float GameTime, int Frame)> stamp, int capacity = 20000)
    {
        this.stamp = stamp;
        Capacity = capacity;
    }

    /// <summary>How many lines are kept in memory; the oldest go first.</summary>
    public int Capacity { get; }

    public IReadOnlyList<LogEntry> Entries => entries;

    public event Action<LogEntry>? Written;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        var (gameTime, frame) = stamp();
        var entry = new LogEntry(level, message, gameTime, frame);
        if (entries.Count >= Capacity)
        {
            entries.RemoveRange(0, Capacity / 10);
        }

        entries.Add(entry);
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }

        Written?.Invoke(entry);
    }

    public void Clear() => entries.Clear();
}
