using Microsoft.Win32.SafeHandles;
using Yardling.Engine.Platform;

namespace Yardling.Testing;

/// <summary>
/// The system's file calls under the game's reads, one of which fails as a system may: a library
/// that does not load, a call it lacks, an I/O error. The others are the system's own. In place
/// until the engine's static state is reset.
/// </summary>
public sealed class FailingFileCalls : IUnixFileCalls
{
    /// <summary>EIO, the same on every Unix.</summary>
    private const int InputOutputError = 5;

    private readonly UnixFileCalls system = new();

    private readonly FileCall failing;

    private readonly Exception failure;

    private FailingFileCalls(FileCall failing, Exception failure)
    {
        this.failing = failing;
        this.failure = failure;
    }

    /// <summary>The file calls the game's reads make.</summary>
    public enum FileCall
    {
        /// <summary>Every one of them.</summary>
        Any,

        /// <summary>Looking at the entry at a name.</summary>
        Look,

        /// <summary>Counting a file's names.</summary>
        NameCount,

        /// <summary>Opening a file.</summary>
        Open,

        /// <summary>Looking at a file once open.</summary>
        LookOpened,
    }

    /// <summary>The failures a system may give, by name: "no library", "no entry point", "an I/O error".</summary>
    public static Exception Failure(string name) => name switch
    {
        "no library" => new DllNotFoundException("Unable to load shared library 'libSystem.Native'"),
        "no entry point" => new EntryPointNotFoundException("Unable to find an entry point named 'statx'"),
        "an I/O error" => UnixFileCalls.Failed("open", InputOutputError),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such failure"),
    };

    /// <summary>Makes <paramref name="call"/> fail with <paramref name="failure"/> for the game's reads from now on.</summary>
    public static void Use(FileCall call, Exception failure) => RegularFile.UnixCalls = new FailingFileCalls(call, failure);

    /// <summary>Gives the game's reads the system's own calls again.</summary>
    public static void Stop() => RegularFile.ResetStatics();

    UnixEntry? IUnixFileCalls.Look(string path, bool followLinks) => Fails(FileCall.Look) ? throw failure : system.Look(path, followLinks);

    UnixEntry IUnixFileCalls.Look(SafeFileHandle file) => Fails(FileCall.LookOpened) ? throw failure : system.Look(file);

    long IUnixFileCalls.NameCount(string path) => Fails(FileCall.NameCount) ? throw failure : system.NameCount(path);

    long IUnixFileCalls.NameCount(SafeFileHandle file) => Fails(FileCall.NameCount) ? throw failure : system.NameCount(file);

    SafeFileHandle? IUnixFileCalls.Open(string path, bool followLinks) => Fails(FileCall.Open) ? throw failure : system.Open(path, followLinks);

    private bool Fails(FileCall call) => failing == FileCall.Any || failing == call;
}
