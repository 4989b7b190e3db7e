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
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(path));
        }
        catch (IOException failure) when (failure.HResult == HeldElsewhere)
        {
            throw new DataFolderInUseException(folder, failure);
        }
    }

    public void Dispose() => file.Dispose();

    /// <summary>
    /// The folder's own file, made when it is not there. A link left at its name is taken away, not
    /// followed, and the file is made without following one, so the host never makes or cuts a file
    /// outside the folder; an earlier host's file is opened as it is.
    /// </summary>
    private static FileStream Open(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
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
}
