using Mono.Unix;
using Mono.Unix.Native;

namespace Yardling.Engine.Platform;

/// <summary>What a link standing at a file's name is taken for.</summary>
public enum FileLinks
{
    /// <summary>The file is the program's own and has no other name: a symbolic link or a second name of a file there is refused.</summary>
    Refused,

    /// <summary>The file may be kept elsewhere: a symbolic link there is followed, and a file with other names is read too.</summary>
    Followed,
}

/// <summary>
/// Reads a file that the program keeps in its data folder, and only a plain file: never a pipe, a
/// device, a socket or a folder standing at its name, nor a file longer than the program ever
/// keeps there. The kind is looked at before the file is opened, the file is opened so that a pipe
/// cannot hold the read up, and looked at again once open, so a pipe cannot block the program and
/// a device or a huge file cannot fill the memory; at most one byte past the limit is read.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The file's bytes; null when nothing is at the path. Throws <see cref="IOException"/> naming
    /// why when something is there that is no such file, or when it cannot be read.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, FileLinks links) =>
        OperatingSystem.IsWindows() ? ReadOnWindows(path, maxBytes, links) : ReadOnUnix(path, maxBytes, links);

    /// <summary>
    /// What stands at the path, a symbolic link followed, when it is something that holds no file's
    /// bytes ("a folder", "a pipe", "a device", "a socket"); null for nothing, a plain file, or a
    /// link to nothing.
    /// </summary>
    public static string? OtherKindAt(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? "a folder" : null;
        }

        return Syscall.stat(path, out var entry) == 0 ? KindOtherThanFile(entry) : null;
    }

    private static byte[]? ReadOnUnix(string path, int maxBytes, FileLinks links)
    {
        if (Syscall.lstat(path, out var entry) != 0)
        {
            return Stdlib.GetLastError() == Errno.ENOENT ? null : throw LastError();
        }

        if ((entry.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFLNK && links == FileLinks.Followed && Syscall.stat(path, out entry) != 0)
        {
            throw Stdlib.GetLastError() == Errno.ENOENT ? new IOException("it is a symbolic link to nothing") : LastError();
        }

        Check(entry, maxBytes, links);

        // Opened without waiting on a pipe (and, for the program's own file, without following a
        // link), then checked again: the entry may have been swapped for another since.
        var flags = OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC | (links == FileLinks.Refused ? OpenFlags.O_NOFOLLOW : 0);
        var handle = Syscall.open(path, flags);
        if (handle < 0)
        {
            return Stdlib.GetLastError() == Errno.ENOENT ? null : throw LastError();
        }

        using var stream = new UnixStream(handle, ownsHandle: true);
        if (Syscall.fstat(handle, out var opened) != 0)
        {
            throw LastError();
        }

        Check(opened, maxBytes, links);
        return ReadUpTo(stream, opened.st_size, maxBytes);
    }

    private static void Check(Stat entry, int maxBytes, FileLinks links)
    {
        if ((entry.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFLNK)
        {
            throw new IOException("it is a symbolic link");
        }

        if (KindOtherThanFile(entry) is { } kind)
        {
            throw new IOException("it is " + kind + ", not a plain file");
        }

        if (links == FileLinks.Refused && entry.st_nlink > 1)
        {
            throw new IOException("it is a hard link: the file has other names too");
        }

        if (entry.st_size > maxBytes)
        {
            throw TooLong(maxBytes);
        }
    }

    private static string? KindOtherThanFile(Stat entry) => (entry.st_mode & FilePermissions.S_IFMT) switch
    {
        FilePermissions.S_IFREG or FilePermissions.S_IFLNK => null,
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a pipe",
        FilePermissions.S_IFSOCK => "a socket",
        FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
        _ => "no file",
    };

    /// <summary>Windows keeps no pipes or devices among a folder's files; a link there is a reparse point.</summary>
    private static byte[]? ReadOnWindows(string path, int maxBytes, FileLinks links)
    {
        var entry = new FileInfo(path);
        if (!entry.Exists)
        {
            return Directory.Exists(path) ? throw new IOException("it is a folder, not a plain file") : null;
        }

        if (links == FileLinks.Refused && entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
        {
            throw new IOException("it is a symbolic link");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadUpTo(stream, stream.Length, maxBytes);
    }

    /// <summary>
    /// The file's bytes, read as long as it was when looked at, then on, should it have grown since,
    /// up to one byte past the limit.
    /// </summary>
    private static byte[] ReadUpTo(Stream stream, long length, int maxBytes)
    {
        var bytes = new byte[Math.Min(length, maxBytes) + 1];
        var read = 0;
        while (true)
        {
            var got = stream.ReadAtLeast(bytes.AsSpan(read), bytes.Length - read, throwOnEndOfStream: false);
            read += got;
            if (read < bytes.Length)
            {
                return bytes[..read];
            }

            if (read > maxBytes)
            {
                throw TooLong(maxBytes);
            }

            Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, (long)maxBytes + 1));
        }
    }

    private static IOException TooLong(int maxBytes) => new($"it is longer than {maxBytes} bytes");

    private static IOException LastError() => new(UnixMarshal.GetErrorDescription(Stdlib.GetLastError()));
}
