using Yardling.Game.Core.Accounts;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Localization;

/// <summary>
/// The string table: every text the player sees, in Russian and English, found by key or by its
/// English text. Three sources, strongest first: the strings file downloaded at every start, the
/// merged table cached in the data folder (or, without a cache, the packaged copy), and the
/// built-in rows. Until the first load completes, look-ups are answered by the built-in rows.
/// The cache is stamped with the build that wrote it: one from another build (an update) ranks
/// below the texts this build ships, so it never brings back the texts an update changed. Without
/// a web host there is nothing to download, and no download is tried.
/// </summary>
public sealed class RecordLocalization
{
    private const string ListType = "List<StringLocalized>";
    private const string StampSuffix = ".build";

    /// <summary>The stamp is a version and a digest, under a hundred bytes; a longer file is none this game wrote.</summary>
    private const int MaxStampBytes = 4096;

    private static readonly Lazy<string> BuildStamp = new(MakeBuildStamp);

    private static RecordLocalization? record;

    /// <summary>Whether a load has completed; false again while a reload runs.</summary>
    public bool isReady;

    /// <summary>The merged table; absent until the first load completes.</summary>
    public List<StringLocalized>? strs;

    private RecordLocalization()
    {
    }

    /// <summary>Raised at the end of every completed load.</summary>
    public delegate void OnReady();

    public static event OnReady? onReady;

    /// <summary>The texts the game carries itself, in key-list order; never changed.</summary>
    public static IReadOnlyList<StringLocalized> strsHardcoded { get; } = BuiltInStrings.Load();

    /// <summary>The name of the downloaded strings file, of its cache and (up to the first dot) of its packaged copy.</summary>
    public static string FileName => "mobi.velmora.yardling.localizations.xml";

    public static bool IsReady => record is not null && record.isReady;

    /// <summary>The file beside the cache that names the build which wrote it.</summary>
    public static string StampFileName => FileName + StampSuffix;

    /// <summary>What this build writes beside its cache: its version and a digest of the texts it carries.</summary>
    public static string ThisBuildStamp => BuildStamp.Value;

    /// <summary>Starts the first load; later calls do nothing.</summary>
    public static void Init()
    {
        if (record is not null)
        {
            return;
        }

        Log.Info("RecordLocalization.Init");
        record = new RecordLocalization();
        record.LoadFromUrl();
    }

    /// <summary>The first row of the list, in order, whose key or else whose English text equals the text; none when nothing matches.</summary>
    public static StringLocalized? GetStringLoc(string? strKey, IEnumerable<StringLocalized>? strs)
    {
        if (strs is null)
        {
            return null;
        }

        // Rows read from a file may be absent (a nil element); they match nothing.
        foreach (StringLocalized? row in strs)
        {
            if (row is not null && (string.Equals(row.key, strKey, StringComparison.Ordinal) || string.Equals(row.en, strKey, StringComparison.Ordinal)))
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// The row of the key or English text: from the loaded table, else from the built-in rows;
    /// failing both, a new row with the text itself in both languages, so the key shows on screen.
    /// </summary>
    public static StringLocalized GetStringLoc(string strKey)
    {
        if (record is null)
        {
            Log.Warning("RecordLocalization.record is null");
        }
        else if (GetStringLoc(strKey, record.strs) is { } loaded)
        {
            return loaded;
        }

        if (GetStringLoc(strKey, strsHardcoded) is { } builtIn)
        {
            return builtIn;
        }

        Log.Error("record is null for strKey=" + strKey);
        return new StringLocalized { key = strKey, en = strKey, ru = strKey };
    }

    public static StringLocalized getStringLoc(string strKey) => GetStringLoc(strKey);

    /// <summary>The loaded table; none before <see cref="Init"/> or the first completed load.</summary>
    public static List<StringLocalized>? GetAll() => record?.strs;

    /// <summary>
    /// The downloaded rows, then the rows of the second list whose key none of the first has;
    /// a new list, neither input changed. Without a first list, the second one's rows.
    /// </summary>
    public static List<StringLocalized> Merge(List<StringLocalized>? main, IReadOnlyList<StringLocalized>? add)
    {
        var merged = new List<StringLocalized>();
        if (main is null)
        {
            if (add is not null)
            {
                merged.AddRange(add);
            }

            return merged;
        }

        merged.AddRange(main);
        if (add is null)
        {
            return merged;
        }

        var mainKeys = new HashSet<string>(StringComparer.Ordinal);
        var mainHasAbsentKey = false;
        foreach (StringLocalized? row in main)
        {
            if (row?.key is { } key)
            {
                mainKeys.Add(key);
            }
            else if (row is not null)
            {
                mainHasAbsentKey = true;
            }
        }

        foreach (StringLocalized? row in add)
        {
            var inMain = row?.key is { } key ? mainKeys.Contains(key) : row is not null && mainHasAbsentKey;
            if (!inMain)
            {
                merged.Add(row!);
            }
        }

        return merged;
    }

    /// <summary>Writes the loaded table to the cache file, stamped with this build; throws <see cref="StoreException"/> when it cannot.</summary>
    public static void Save()
    {
        XMLStoreClass.SaveToXml(record?.strs, FileName);
        var stamp = XMLStoreClass.getPath() + StampFileName;
        try
        {
            AtomicFile.Write(stamp, stream => stream.Write(Encoding.UTF8.GetBytes(ThisBuildStamp)));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StoreException("the stamp of the cache cannot be written", exception);
        }
    }

    /// <summary>
    /// Deletes the cache file and, once the table exists, loads it again; the current rows keep
    /// answering until the new load completes. Returns whether there was a cache file.
    /// </summary>
    public static bool Reset()
    {
        var path = XMLStoreClass.getPath() + FileName;
        var existed = File.Exists(path);
        File.Delete(path);
        File.Delete(XMLStoreClass.getPath() + StampFileName);
        if (record is not null)
        {
            record.isReady = false;
            record.LoadFromUrl();
        }

        return existed;
    }

    /// <summary>Loads again, keeping the cache.</summary>
    public void LoadLocalization()
    {
        isReady = false;
        LoadFromUrl();
    }

    /// <summary>
    /// Starts the download of the strings file; the time stamp keeps caches along the way from
    /// answering. Without a web host the load completes on the next frame from the local rows.
    /// </summary>
    public void LoadFromUrl()
    {
        if (GameSettings.Get(GameSettings.WebHost).Length == 0)
        {
            Log.Info("RecordLocalization: no web host is set, so the strings are not downloaded");
            StoreDownloadHost.Get().StartRoutine(IECompleteWithoutDownload());
            return;
        }

        var url = Account.ResourcesURL + FileName + "?" + Time.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), url, DownloadedStringsCheck.MaxDownloadBytes, OnLoadComplete);
    }

    /// <summary>
    /// The cache file when this build wrote it, else the packaged copy, else none. A packaged copy
    /// that cannot be read counts as none.
    /// </summary>
    public List<StringLocalized>? LoadFromLocal() =>
        IsCacheOfThisBuild() ? ReadCache() ?? ReadPackaged() : ReadPackaged();

    /// <summary>
    /// The end of a download: merges it over the local and the built-in rows, caches the result
    /// and marks the table ready. A downloaded table that breaks what the game's own table keeps
    /// (<see cref="DownloadedStringsCheck"/>) counts as no download; else every downloaded row is
    /// kept, one without a key too, which is found by its English text. Whatever fails on the
    /// way, the table becomes ready, so the start of the game never waits for it in vain.
    /// </summary>
    public void OnLoadComplete(object? obj)
    {
        var downloaded = obj as List<StringLocalized>;
        if (downloaded is not null && DownloadedStringsCheck.Problem(downloaded) is { } problem)
        {
            Log.Warning("RecordLocalization: the downloaded strings are not taken: " + problem);
            downloaded = null;
        }

        if (downloaded is null)
        {
            Log.Warning("unable to load RecordLocalization from " + Account.ResourcesURL);
        }

        Complete(downloaded);
    }

    /// <summary>The downloaded rows, if any, merged over the local and the built-in rows, cached; the table is ready.</summary>
    private void Complete(List<StringLocalized>? downloaded)
    {
        List<StringLocalized>? merged = null;
        try
        {
            merged = Merge(Merge(downloaded, LoadFromLocal()), strsHardcoded);
            if (!IsCacheOfThisBuild() && ReadCache() is { } olderCache)
            {
                // Rows only an earlier build knew, such as downloaded ones, still serve, below this build's own.
                merged = Merge(merged, olderCache);
            }
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Error("RecordLocalization.OnLoadComplete error: the strings cannot be merged: " + exception.Message);
        }

        strs = merged ?? strs ?? [.. strsHardcoded];
        if (merged is not null)
        {
            TrySave();
        }

        isReady = true;
        onReady?.Invoke();
    }

    private IEnumerator<object?> IECompleteWithoutDownload()
    {
        yield return null;
        Complete(null);
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        record = null;
        onReady = null;
    }

    private static bool IsCacheOfThisBuild()
    {
        var stamp = XMLStoreClass.getPath() + StampFileName;
        try
        {
            return RegularFile.Read(stamp, MaxStampBytes, FileLinks.Refused) is { } written && string.Equals(Encoding.UTF8.GetString(written), ThisBuildStamp, StringComparison.Ordinal);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static List<StringLocalized>? ReadCache() =>
        XMLStoreClass.LoadFromXml(typeof(List<StringLocalized>), FileName) as List<StringLocalized>;

    private static List<StringLocalized>? ReadPackaged()
    {
        try
        {
            return XMLStoreClass.LoadFromResources(typeof(List<StringLocalized>), FileName) as List<StringLocalized>;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.Xml.XmlException or IOException)
        {
            Log.Error("RecordLocalization.LoadFromLocal error: the packaged " + ListType + " cannot be read: " + RecordXml.Describe(exception));
            return null;
        }
    }

    private static string MakeBuildStamp()
    {
        var texts = new StringBuilder(Account.version);
        foreach (var row in strsHardcoded)
        {
            texts.Append('\n').Append(row.key).Append('\t').Append(row.en).Append('\t').Append(row.ru);
        }

        return Account.version + " " + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(texts.ToString())));
    }

    private static void TrySave()
    {
        try
        {
            Save();
        }
        catch (StoreException exception)
        {
            Log.Warning("RecordLocalization.Save: " + exception.Message + "; the strings stay in memory (" + RecordXml.Describe(exception.InnerException!) + ")");
        }
    }
}
