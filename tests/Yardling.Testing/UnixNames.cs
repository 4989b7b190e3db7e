using System.Runtime.InteropServices;
using Yardling.Engine.Platform;

namespace Yardling.Testing;

/// <summary>What a test plants at a name on Unix that .NET makes no call for: a named pipe, a second name of a file.</summary>
public static class UnixNames
{
    private const int OwnerReadsAndWrites = 0x180;

    public static void MakePipe(string path)
    {
        if (MakeFifo(path, OwnerReadsAndWrites) != 0)
        {
            throw new IOException($"no pipe can be made at {path} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
    }

    /// <summary>Gives the file at <paramref name="existing"/> the second name <paramref name="name"/>.</summary>
    public static void HardLink(string existing, string name)
    {
        if (Link(existing, name) != 0)
        {
            throw new IOException($"{existing} cannot be given the name {name} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
    }

    /// <summary>Opens the pipe to write without waiting for a reader, and closes it at once; false when no reader holds it open.</summary>
    public static bool OpenAndCloseToWrite(string path)
    {
        var flags = OpenFlags.OfThisSystem();
        var writer = Open(path, flags.WriteOnly | flags.NotWaiting);
        if (writer < 0)
        {
            return false;
        }

        _ = Close(writer);
        return true;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);
}
