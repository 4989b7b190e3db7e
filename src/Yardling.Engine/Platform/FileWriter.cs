using Yardling.Engine.Core;

namespace Yardling.Engine.Platform;

/// <summary>
/// Writes files on a thread of its own, so that no frame waits for the disk. The frame hands over
/// the content ready to write out; each file is replaced all at once and flushed (<see cref="AtomicFile"/>).
/// A file handed over again before its last content was written gets only the newest. How a write
/// went is told to its caller on the frame thread, at the start of the next frame; shutting the
/// engine down waits for every write and tells of each before it ends.
/// </summary>
public sealed class FileWriter : EngineModule
{
    private readonly object gate = new();
    private readonly Dictionary<string, PendingWrite> pending = [];
    private readonly List<(Action<Exception?> Report, Exception? Failure)> outcomes = [];
    private readonly ManualResetEventSlim stall = new(initialState: false);
    private Thread? thread;
    private string? writing;
    private bool stopping;

    /// <summary>
    /// How long the writer's thread stalls before each write, while the file still holds its old
    /// content: zero in the game. A test sets it to make a read that does not wait for the writer
    /// fail every time instead of on a busy machine only.
    /// </summary>
    public TimeSpan DelayBeforeEachWrite { get; set; }

    /// <summary>Replaces the file with <paramref name="content"/> soon; <paramref name="written"/> hears on the frame thread how the write went (null: it succeeded).</summary>
    public void Write(string path, byte[] content, Action<Exception?> written) =>
        Write(path, stream => stream.Write(content), written, null);

    /// <summary>
    /// Replaces the file with what <paramref name="write"/> writes, on the writer's thread, soon;
    /// <paramref name="written"/> hears on the frame thread how the write went: null when it
    /// succeeded, else why it failed. Content replaced before it was written is not told of. <paramref name="done"/>
    /// runs once the content is written, has failed, or was replaced by newer content before it was
    /// written, so that what holds the content can let it go. After the engine has shut down the
    /// file is written at once.
    /// </summary>
    public void Write(string path, Action<Stream> write, Action<Exception?> written, Action? done)
    {
        var fullPath = Path.GetFullPath(path);
        lock (gate)
        {
            if (!stopping)
            {
                pending.Remove(fullPath, out var replaced);
                pending[fullPath] = new PendingWrite(write, written, done);
                if (thread is null)
                {
                    thread = new Thread(WriteAll) { Name = "File writer", IsBackground = true };
                    thread.Start();
                }

                Monitor.PulseAll(gate);
                replaced?.Done?.Invoke();
                return;
            }
        }

        written(WriteNow(fullPath, new PendingWrite(write, written, done)));
    }

    /// <summary>Waits until the file holds the last content handed over for it (at once when none waits).</summary>
    public void WaitFor(string path)
    {
        var fullPath = Path.GetFullPath(path);
        lock (gate)
        {
            while (pending.ContainsKey(fullPath) || writing == fullPath)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Waits until every file holds its last content, then tells how the writes so far went.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (pending.Count > 0 || writing is not null)
            {
                Monitor.Wait(gate);
            }
        }

        ReportOutcomes();
    }

    protected internal override void OnFrameStart() => ReportOutcomes();

    protected internal override void OnShutdown()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        thread?.Join();
        stall.Dispose();
    }

    private void ReportOutcomes()
    {
        List<(Action<Exception?> Report, Exception? Failure)> reports;
        lock (gate)
        {
            if (outcomes.Count == 0)
            {
                return;
            }

            reports = [.. outcomes];
            outcomes.Clear();
        }

        foreach (var (report, failure) in reports)
        {
            report(failure);
        }
    }

    private void WriteAll()
    {
        while (true)
        {
            string path;
            PendingWrite write;
            lock (gate)
            {
                while (pending.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (pending.Count == 0)
                {
                    return;
                }

                (path, write) = pending.First();
                pending.Remove(path);
                writing = path;
            }

            if (DelayBeforeEachWrite > TimeSpan.Zero)
            {
                stall.Wait(DelayBeforeEachWrite);
            }

            var failure = WriteNow(path, write);
            lock (gate)
            {
                outcomes.Add((write.Written, failure));

                writing = null;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static Exception? WriteNow(string path, PendingWrite write)
    {
        try
        {
            AtomicFile.Write(path, write.Write);
            return null;
        }
        catch (Exception exception)
        {
            return exception;
        }
        finally
        {
            write.Done?.Invoke();
        }
    }

    private sealed record PendingWrite(Action<Stream> Write, Action<Exception?> Written, Action? Done);
}
