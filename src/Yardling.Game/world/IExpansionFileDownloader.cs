namespace Yardling.Game.World;

/// <summary>
/// The store's delivery of the game's expansion files on Android: the data that comes apart from
/// the application package. The boot scene asks it whether the main file is there and has it
/// fetched when it is not; the download runs inside the downloader.
/// </summary>
public interface IExpansionFileDownloader
{
    /// <summary>The application's public key in the store, handed over before any query.</summary>
    void SetPublicKey(string publicKey);

    /// <summary>The folder of the expansion files on the external storage; none when that storage is not available.</summary>
    string? GetExpansionFolder();

    /// <summary>The path of the main expansion file in the folder; none while the file is not present.</summary>
    string? GetMainFilePath(string? folder);

    /// <summary>The path of the patch expansion file in the folder; none while the file is not present.</summary>
    string? GetPatchFilePath(string? folder);

    /// <summary>Starts fetching the expansion files.</summary>
    void StartFetch();
}
