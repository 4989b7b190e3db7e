namespace Yardling.Web.Loop;

/// <summary>
/// Where the game keeps the player's files: a per-user folder unless the host is told another.
/// The game's store writes its files by name into the working folder on a desktop, so the host
/// works in this folder: the save lands beside the other files, whichever folder the host was started from.
/// </summary>
internal static class DataFolder
{
    public static string Default => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        GameRuntime.ApplicationName);

    /// <summary>Makes the folder and works in it; gives back its full path.</summary>
    public static string Enter(string? configured)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? Default : configured);
        Directory.CreateDirectory(folder);
        Directory.SetCurrentDirectory(folder);
        return folder;
    }
}
