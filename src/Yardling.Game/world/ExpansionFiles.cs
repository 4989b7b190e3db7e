using Yardling.Engine.Core;
using Yardling.Engine.Platform;

namespace Yardling.Game.World;

/// <summary>Where the game finds the expansion-file downloader of its platform, and the queries the boot scene logs.</summary>
public static class ExpansionFiles
{
    private static IExpansionFileDownloader? downloader;

    /// <summary>The platform's downloader; the store's delivery of this device unless the host sets another.</summary>
    public static IExpansionFileDownloader Downloader
    {
        get => downloader ??= new StoreExpansionDownloader();
        set => downloader = value;
    }

    /// <summary>Whether the game runs on an Android device, where the store delivers expansion files.</summary>
    public static bool RunsOnAndroid => App.Platform == RuntimePlatform.Android;

    public static string? Folder => Downloader.GetExpansionFolder();

    public static string? MainFilePath(string? folder) => Downloader.GetMainFilePath(folder);

    public static string? PatchFilePath(string? folder) => Downloader.GetPatchFilePath(folder);

    [ResetsStaticState]
    internal static void ResetStatics() => downloader = null;
}
