using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Yardling.Engine.Platform;

/// <summary>
/// The file calls on every Unix the .NET runtime runs on, through nothing the runtime does not
/// bring: an entry's type and length come from the runtime's own native shim (System.Native, the
/// same on every Unix), opening and the count of a file's names from the C library, whose flags
/// and records differ by system and are chosen here for each.
/// </summary>
internal sealed class UnixFileCalls : IUnixFileCalls
{
    private const int NoSuchEntry = 2;

    /// <summary>Room for the runtime's record of an entry, whose type (at 4) and length (at 16) come first; later fields vary by version.</summary>
    private const int EntryRecordBytes = 256;

    /// <summary>Room for the largest of the C library's records read here (Linux's statx: 256 bytes).</summary>
    private const int SystemRecordBytes = 512;

    // statx's AT_FDCWD, AT_SYMLINK_NOFOLLOW, AT_EMPTY_PATH and STATX_NLINK, the same on every Linux architecture.
    private const int CurrentFolder = -100;
    private const int NoFollow = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint NameCountWanted = 0x4;

    public UnixEntry? Look(string path, bool followLinks)
    {
        var record = new byte[EntryRecordBytes];
        if ((followLinks ? RuntimeStat(path, record) : RuntimeLStat(path, record)) == 0)
        {
            return Entry(record);
        }

        var error = Marshal.GetLastPInvokeError();
        return error == NoSuchEntry ? null : throw Failed(followLinks ? "stat" : "lstat", error);
    }

    public UnixEntry Look(SafeFileHandle file)
    {
        var record = new byte[EntryRecordBytes];
        return RuntimeFStat(file, record) == 0 ? Entry(record) : throw Failed("fstat", Marshal.GetLastPInvokeError());
    }

    public long NameCount(string path) => NameCount(null, path);

    public long NameCount(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return NameCount((int)file.DangerousGetHandle(), null);
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    public SafeFileHandle? Open(string path, bool followLinks)
    {
        var flags = OpenFlags.OfThisSystem();
        var handle = COpen(path, flags.ReadOnly | flags.NotWaiting | flags.ClosedOnExec | (followLinks ? 0 : flags.NoFollow));
        if (handle >= 0)
        {
            return new SafeFileHandle(handle, ownsHandle: true);
        }

        var error = Marshal.GetLastPInvokeError();
        return error == NoSuchEntry ? null : throw Failed("open", error);
    }

    /// <summary>The records are in the machine's byte order (big-endian on s390x).</summary>
    private static UnixEntry Entry(byte[] record) => new(BitConverter.ToInt32(record, 4) & 0xF000, BitConverter.ToInt64(record, 16));

    /// <summary>The count of names of an open file (a descriptor) or of the entry at a path, a link not followed.</summary>
    private static long NameCount(int? file, string? path)
    {
        var record = new byte[SystemRecordBytes];
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())
        {
            // statx's record is the same on every architecture, where stat's is not.
            var done = file is { } open
                ? Statx(open, string.Empty, EmptyPath, NameCountWanted, record)
                : Statx(CurrentFolder, path!, NoFollow, NameCountWanted, record);
            if (done != 0)
            {
                throw Failed("statx", Marshal.GetLastPInvokeError());
            }

            return (BitConverter.ToUInt32(record, 0) & NameCountWanted) != 0
                ? BitConverter.ToUInt32(record, 16)
                : throw new PlatformFileException("the system tells no count of the file's names");
        }

        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsTvOS() || OperatingSystem.IsMacCatalyst() || OperatingSystem.IsWatchOS())
        {
            // Apple's stat with 64-bit inode numbers: the count, 16 bits, follows the device (32) and the mode (16).
            var intel = RuntimeInformation.ProcessArchitecture == Architecture.X64;
            var done = file is { } open
                ? intel ? AppleFStatIntel(open, record) : CFStat(open, record)
                : intel ? AppleLStatIntel(path!, record) : CLStat(path!, record);
            return done == 0 ? BitConverter.ToUInt16(record, 6) : throw Failed(file is null ? "lstat" : "fstat", Marshal.GetLastPInvokeError());
        }

        if (OperatingSystem.IsFreeBSD())
        {
            // FreeBSD's stat since 12: the count, 64 bits, follows the device and the inode number (64 each).
            var done = file is { } open ? CFStat(open, record) : CLStat(path!, record);
            return done == 0 ? BitConverter.ToInt64(record, 16) : throw Failed(file is null ? "lstat" : "fstat", Marshal.GetLastPInvokeError());
        }

        throw new PlatformFileException("this system's count of a file's names is not known to the engine");
    }

    /// <summary>
    /// The failure of a call with the system's error. Errors that tell of the entry or of the way to
    /// it (a permission refused, a name gone since, a loop of links, a name through a file, a name too long, a device
    /// with nothing behind it) are the file's; any other (an I/O error, no memory, no handle left)
    /// is the system's.
    /// </summary>
    internal static IOException Failed(string call, int error)
    {
        var message = $"{call} failed: {Marshal.GetPInvokeErrorMessage(error)} (error {error})";
        return EntryErrors().Contains(error) ? new IOException(message) : new PlatformFileException(message);
    }

    /// <summary>EPERM, ENOENT, ENXIO, EACCES, ENOTDIR and EMLINK, the same on every Unix, then ENAMETOOLONG and ELOOP, which are not.</summary>
    private static int[] EntryErrors() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? [1, 2, 6, 13, 20, 31, 36, 40] : [1, 2, 6, 13, 20, 31, 62, 63];

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int RuntimeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int RuntimeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int RuntimeFStat(SafeFileHandle file, byte[] record);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int COpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int CFStat(int file, byte[] record);

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int CLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int AppleFStatIntel(int file, byte[] record);

    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
    private static extern int AppleLStatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
}
