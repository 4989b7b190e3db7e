namespace Yardling.Game.Core.Store;

/// <summary>
/// Replaces a file all at once: the new content goes to a temporary file beside it, is flushed
/// to the disk, and only then takes the file's place. A crash or a full disk in the middle of a
/// write leaves the old file as it was, never a cut one.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    public static void Write(string path, Action<Stream> write)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The write has failed already; a temporary file left behind is replaced by the next write.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }
}
