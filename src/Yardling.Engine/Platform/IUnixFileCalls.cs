using Microsoft.Win32.SafeHandles;

namespace Yardling.Engine.Platform;

/// <summary>
/// The system's file calls under <see cref="RegularFile"/> on Unix. Each throws an
/// <see cref="IOException"/> naming the system's error when the call fails for what the entry is
/// or where it is, a <see cref="PlatformFileException"/> when it fails for the system's sake, and
/// whatever the runtime throws when it cannot be made at all.
/// </summary>
internal interface IUnixFileCalls
{
    /// <summary>The entry at the path, a link followed or not; none when nothing is there.</summary>
    UnixEntry? Look(string path, bool followLinks);

    /// <summary>The entry of an open file.</summary>
    UnixEntry Look(SafeFileHandle file);

    /// <summary>How many names the entry at the path has, a link not followed.</summary>
    long NameCount(string path);

    /// <summary>How many names an open file has.</summary>
    long NameCount(SafeFileHandle file);

    /// <summary>
    /// Opens the path to read without waiting for a writer, closed to programs it starts,
    /// a link at the last name followed or refused; none when nothing is there.
    /// </summary>
    SafeFileHandle? Open(string path, bool followLinks);
}
