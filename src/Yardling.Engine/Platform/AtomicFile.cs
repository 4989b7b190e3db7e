using System.Runtime.InteropServices;

namespace Yardling.Engine.Platform;

/// <summary>
/// Replaces a file all at once: the new content goes to a temporary file beside it, is flushed
/// to the disk, and only then takes the file's place; where the system allows it the folder is
/// flushed too, so that the new name survives a power cut. A crash or a full disk in the middle
/// of a write leaves the old file as it was, never a cut one. Nothing already at the temporary
/// name is ever written into.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    public static void Write(string path, Action<Stream> write)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            // Whatever stands at the temporary name (a file a cut write left, a link planted there)
            // is taken away rather than written through: the new content goes to a file made anew.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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

        FlushFolderOf(path);
    }

    /// <summary>
    /// Makes the rename durable: on Linux and macOS a folder's entries reach the disk only when
    /// the folder itself is flushed. Windows offers no handle on a folder for that; there the
    /// rename is as durable as the file system makes it.
    /// </summary>
    private static void FlushFolderOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var handle = Open(folder, 0);
        if (handle < 0)
        {
            // A folder that cannot be opened for reading cannot be flushed; the file itself is written.
            return;
        }

        try
        {
            if (Fsync(handle) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error != InvalidArgument)
                {
                    throw new IOException($"the folder {folder} could not be flushed to the disk (error {error})");
                }

                // EINVAL: the file system keeps no folder to flush (a RAM disk, some network shares).
            }
        }
        finally
        {
            _ = Close(handle);
        }
    }

    private const int InvalidArgument = 22;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);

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
