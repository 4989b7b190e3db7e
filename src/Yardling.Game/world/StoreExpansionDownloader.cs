using System.Globalization;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// The store's expansion-file delivery as this machine offers it: the external storage is a
/// folder "obb" in the data folder, the files are named by the store's scheme
/// ("main.38.mobi.velmora.yardling.obb"), and a fetch delivers the main file after
/// <see cref="FetchSeconds"/> of game time. A file put there by hand counts as delivered.
/// </summary>
public sealed class StoreExpansionDownloader : IExpansionFileDownloader
{
    private double fetchDueAt = -1;

    /// <summary>Whether the device's external storage can be used.</summary>
    public bool StorageAvailable { get; init; } = true;

    /// <summary>How long a fetch takes, in seconds of game time.</summary>
    public float FetchSeconds { get; init; } = 5f;

    /// <summary>The key last handed over; the store checks the licence with it.</summary>
    public string? PublicKey { get; private set; }

    /// <summary>How many fetches were started.</summary>
    public int FetchCount { get; private set; }

    public static string MainFileName => FileName("main");

    public static string PatchFileName => FileName("patch");

    private static string StorageFolder => Path.Combine(App.PersistentDataPath, "obb");

    public void SetPublicKey(string publicKey) => PublicKey = publicKey;

    public string? GetExpansionFolder() => StorageAvailable ? StorageFolder : null;

    public string? GetMainFilePath(string? folder) => PathIfPresent(folder, MainFileName);

    public string? GetPatchFilePath(string? folder) => PathIfPresent(folder, PatchFileName);

    public void StartFetch()
    {
        FetchCount++;
        if (fetchDueAt < 0)
        {
            fetchDueAt = Time.GameTime + FetchSeconds;
        }
    }

    private static string FileName(string kind) =>
        kind + "." + Account.build.ToString(CultureInfo.InvariantCulture) + "." + Account.APP_ID + ".obb";

    private string? PathIfPresent(string? folder, string fileName)
    {
        if (folder is null)
        {
            return null;
        }

        DeliverWhenDue();
        var path = Path.Combine(folder, fileName);
        return File.Exists(path) ? path : null;
    }

    private void DeliverWhenDue()
    {
        if (fetchDueAt < 0 || Time.GameTime < fetchDueAt || !StorageAvailable)
        {
            return;
        }

        fetchDueAt = -1;
        Directory.CreateDirectory(StorageFolder);
        File.WriteAllText(Path.Combine(StorageFolder, MainFileName), Account.APP_ID + " main expansion file");
    }
}
