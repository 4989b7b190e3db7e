using Yardling.Engine.Platform;

namespace Yardling.Web.Loop;

/// <summary>
/// One host at a time plays from a data folder: each would keep its own game and save over the
/// other's. The host holds "host.lock" in the folder open for itself alone while it runs; the
/// system lets go of it when the host's process ends, however it ends. The file itself stays: a
/// lock file taken away at the end could be taken by two hosts at once.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "host.lock";

    /// <summary>What the system says when another process holds the file: a sharing violation on Windows, EWOULDBLOCK elsewhere.</summary>
    private static readonly int HeldElsewhere = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    /// <summary>Takes the folder for this host, or fails, naming the folder, when another host has it.</summary>
    /// <exception cref="DataFolderInUseException">Another host has the folder.</exception>
    /// <exception cref="HostStartException">A folder stands at the lock file's name.</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(folder, path));
        }
        catch (IOException failure) when (failure.HResult == HeldElsewhere)
        {
            throw new DataFolderInUseException(folder, failure);
        }
    }

    /// <summary>
    /// Fails as <see cref="Take"/> would, without making or changing anything, when another host
    /// has the folder or a folder stands at the lock file's name; a folder that is not there, or
    /// whose lock file cannot be looked at, is left for <see cref="Take"/> to tell of.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another host has the folder.</exception>
    /// <exception cref="HostStartException">A folder stands at the lock file's name.</exception>
    public static void CheckFree(string folder)
    {
        var path = Path.Combine(folder, FileName);
        RefuseFolderAt(folder, path);

        // Only the game's own file is looked into: whatever else stands at its name is replaced when the folder is taken.
        if (!File.Exists(path) || IsLeftover(path))
        {
            return;
        }

        try
        {
            new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None).Dispose();
        }
        catch (IOException failure) when (failure.HResult == HeldElsewhere)
        {
            throw new DataFolderInUseException(folder, failure);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Told by the taking, which meets it as well.
        }
    }

    public void Dispose() => file.Dispose();

    /// <summary>
    /// The folder's own file, made when it is not there. A link, a pipe, a socket or a device left at
    /// its name is taken away, not followed or opened: none holds anything of the game's, and taking
    /// the name alone away changes nothing outside the folder. The file is made without following a
    /// link, so the host never makes or cuts a file outside the folder; an earlier host's file is
    /// opened as it is. A folder at its name may hold someone's files, so it is named and left.
    /// </summary>
    private static FileStream Open(string folder, string path)
    {
        RefuseFolderAt(folder, path);
        if (IsLeftover(path))
        {
            File.Delete(path);
        }

        try
        {
            return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException failure) when (failure.HResult != HeldElsewhere && File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
    }

    /// <summary>Whether what stands at the lock's name is a link, a pipe, a socket or a device left there, none of it the game's file.</summary>
    private static bool IsLeftover(string path) =>
        new FileInfo(path).LinkTarget is not null || File.Exists(path) && RegularFile.OtherKindAt(path) is not null;

    private static void RefuseFolderAt(string folder, string path)
    {
        if (new FileInfo(path).LinkTarget is null && Directory.Exists(path))
        {
            throw new HostStartException($"The data folder {folder} holds a folder {FileName}, where the game keeps the file that lets one host at a time play from it: move that folder away, or give {HostArguments.DataOption} another folder.");
        }
    }
}
