using Mono.Unix;
using Mono.Unix.Native;

namespace Yardling.Engine.Platform;

/// <summary>
/// Reads a short file that the program keeps for itself in its data folder, and nothing that only
/// stands at its name: not a symbolic link, not a second name of a file kept elsewhere, not a pipe
/// or a device, not a file longer than the program ever writes. Nothing else is opened for
/// reading, so a pipe there cannot hold up the read and a device or a huge file cannot fill the
/// memory; at most one byte past the limit is read.
/// </summary>
public static class ShortFile
{
    /// <summary>
    /// The file's bytes; null when nothing is at the path. Throws <see cref="IOException"/> naming
    /// why when something is there that is no such file, or when it cannot be read.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes) =>
        OperatingSystem.IsWindows() ? ReadOnWindows(path, maxBytes) : ReadOnUnix(path, maxBytes);

    private static byte[]? ReadOnUnix(string path, int maxBytes)
    {
        if (Syscall.lstat(path, out var entry) != 0)
        {
            return Stdlib.GetLastError() == Errno.ENOENT ? null : throw LastError();
        }

        Check(entry, maxBytes);

        // Opened without following a link and without waiting on a pipe, then checked again: the
        // entry may have been swapped for another since it was looked at.
        var handle = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (handle < 0)
        {
            return Stdlib.GetLastError() == Errno.ENOENT ? null : throw LastError();
        }

        using var stream = new UnixStream(handle, ownsHandle: true);
        if (Syscall.fstat(handle, out var opened) != 0)
        {
            throw LastError();
        }

        Check(opened, maxBytes);
        return ReadUpTo(stream, maxBytes);
    }

    private static void Check(Stat entry, int maxBytes)
    {
        var kind = entry.st_mode & FilePermissions.S_IFMT;
        if (kind == FilePermissions.S_IFLNK)
        {
            throw new IOException("it is a symbolic link");
        }

        if (kind != FilePermissions.S_IFREG)
        {
            throw new IOException("it is not a plain file");
        }

        if (entry.st_nlink > 1)
        {
            throw new IOException("it is a hard link: the file has other names too");
        }

        if (entry.st_size > maxBytes)
        {
            throw TooLong(maxBytes);
        }
    }

    /// <summary>Windows keeps no pipes or devices among a folder's files; a link there is a reparse point.</summary>
    private static byte[]? ReadOnWindows(string path, int maxBytes)
    {
        var entry = new FileInfo(path);
        if (!entry.Exists)
        {
            return Directory.Exists(path) ? throw new IOException("it is not a plain file") : null;
        }

        if (entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
        {
            throw new IOException("it is a symbolic link");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadUpTo(stream, maxBytes);
    }

    private static byte[] ReadUpTo(Stream stream, int maxBytes)
    {
        var bytes = new byte[maxBytes + 1];
        var length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return length > maxBytes ? throw TooLong(maxBytes) : bytes[..length];
    }

    private static IOException TooLong(int maxBytes) => new($"it is longer than {maxBytes} bytes");

    private static IOException LastError() => new(UnixMarshal.GetErrorDescription(Stdlib.GetLastError()));
}
