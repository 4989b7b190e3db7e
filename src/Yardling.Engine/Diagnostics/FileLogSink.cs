namespace Yardling.Engine.Diagnostics;

/// <summary>Appends every line to a text file, flushing each line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogEntry entry) => writer.WriteLine(entry.ToString());

    public void Dispose() => writer.Dispose();
}
