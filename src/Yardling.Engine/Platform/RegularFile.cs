using Microsoft.Win32.SafeHandles;
using Yardling.Engine.Core;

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
    private const int Pipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int PlainFile = 0x8000;
    private const int SymbolicLink = 0xA000;
    private const int Socket = 0xC000;

    /// <summary>The system's file calls on Unix; a test puts calls that fail in their place.</summary>
    internal static IUnixFileCalls UnixCalls { get; set; } = new UnixFileCalls();

    [ResetsStaticState]
    internal static void ResetStatics() => UnixCalls = new UnixFileCalls();

    /// <summary>
    /// The file's bytes; null when nothing is at the path. Throws <see cref="IOException"/> naming
    /// why when something is there that is no such file, and <see cref="PlatformFileException"/>
    /// when the system fails under the read, whatever is there.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, FileLinks links) =>
        OperatingSystem.IsWindows() ? ReadOnWindows(path, maxBytes, links) : ReadOnUnix(path, maxBytes, links);

    /// <summary>
    /// What stands at the path, a symbolic link followed, when it is something that holds no file's
    /// bytes ("a folder", "a pipe", "a device", "a socket"); null for nothing, a plain file, or a
    /// link to nothing. Throws <see cref="PlatformFileException"/> when the system cannot tell.
    /// </summary>
    public static string? OtherKindAt(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? "a folder" : null;
        }

        try
        {
            return System("look at", path, () => UnixCalls.Look(path, followLinks: true)) is { } entry ? KindOtherThanFile(entry) : null;
        }
        catch (IOException exception) when (exception is not PlatformFileException)
        {
            // A link in a loop, or one through a file: nothing the program could write its file over.
            return null;
        }
    }

    private static byte[]? ReadOnUnix(string path, int maxBytes, FileLinks links)
    {
        if (System("look at", path, () => UnixCalls.Look(path, followLinks: false)) is not { } entry)
        {
            return null;
        }

        if (entry.Type == SymbolicLink && links == FileLinks.Followed)
        {
            entry = System("look at", path, () => UnixCalls.Look(path, followLinks: true)) ?? throw new IOException("it is a symbolic link to nothing");
        }

        Check(entry, maxBytes, links, () => UnixCalls.NameCount(path), path);

        // Opened without waiting on a pipe (and, for the program's own file, without following a
        // link), then checked again: the entry may have been swapped for another since.
        SafeFileHandle? handle;
        try
        {
            handle = System("open", path, () => UnixCalls.Open(path, followLinks: links == FileLinks.Followed));
        }
        catch (IOException) when (links == FileLinks.Refused && IsLinkNow(path))
        {
            throw new IOException("it is a symbolic link");
        }

        if (handle is null)
        {
            return null;
        }

        using (handle)
        {
            var opened = System("look at", path, () => UnixCalls.Look(handle));
            Check(opened, maxBytes, links, () => UnixCalls.NameCount(handle), path);
            var bytes = System(
                "read",
                path,
                () =>
                {
                    using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
                    return ReadUpTo(stream, opened.Size, maxBytes);
                },
                readFailsAsSystem: true);
            return bytes ?? throw TooLong(maxBytes);
        }
    }

    /// <summary>Whether a symbolic link stands at the path now, one that a refused open found swapped in.</summary>
    private static bool IsLinkNow(string path)
    {
        try
        {
            return UnixCalls.Look(path, followLinks: false)?.Type == SymbolicLink;
        }
        catch (Exception exception) when (exception is IOException || IsSystemFailure(exception))
        {
            return false;
        }
    }

    private static void Check(UnixEntry entry, int maxBytes, FileLinks links, Func<long> nameCount, string path)
    {
        if (entry.Type == SymbolicLink)
        {
            throw new IOException("it is a symbolic link");
        }

        if (KindOtherThanFile(entry) is { } kind)
        {
            throw new IOException("it is " + kind + ", not a plain file");
        }

        if (links == FileLinks.Refused && System("count the names of", path, nameCount) > 1)
        {
            throw new IOException("it is a hard link: the file has other names too");
        }

        if (entry.Size > maxBytes)
        {
            throw TooLong(maxBytes);
        }
    }

    private static string? KindOtherThanFile(UnixEntry entry) => entry.Type switch
    {
        PlainFile or SymbolicLink => null,
        Folder => "a folder",
        Pipe => "a pipe",
        Socket => "a socket",
        CharacterDevice or BlockDevice => "a device",
        _ => "no file",
    };

    /// <summary>
    /// Makes one of the system's calls. Its failure for the system's sake, or the runtime's that it
    /// cannot be made here, is thrown as the system's, naming what failed; so is any failure of the
    /// read of a file once open and checked.
    /// </summary>
    private static T System<T>(string what, string path, Func<T> call, bool readFailsAsSystem = false)
    {
        try
        {
            return call();
        }
        catch (Exception exception) when (IsSystemFailure(exception) || (readFailsAsSystem && exception is IOException))
        {
            throw new PlatformFileException($"the system failed to {what} {path}: {exception.GetType().Name}: {exception.Message}", exception);
        }
    }

    private static bool IsSystemFailure(Exception exception) =>
        exception is PlatformFileException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or PlatformNotSupportedException;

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
        return ReadUpTo(stream, stream.Length, maxBytes) ?? throw TooLong(maxBytes);
    }

    /// <summary>
    /// The file's bytes, read as long as it was when looked at, then on, should it have grown since,
    /// up to one byte past the limit; null when it is longer than the limit.
    /// </summary>
    private static byte[]? ReadUpTo(Stream stream, long length, int maxBytes)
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
                return null;
            }

            Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, (long)maxBytes + 1));
        }
    }

    private static IOException TooLong(int maxBytes) => new($"it is longer than {maxBytes} bytes");
}
