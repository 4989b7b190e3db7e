using Yardling.Game.Core.Accounts;
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Localization;

/// <summary>
/// The string table: every text the player sees, in Russian and English, found by key or by its
/// English text. Three sources, strongest first: the strings file downloaded at every start, the
/// merged table cached in the data folder (or, without a cache, the packaged copy), and the
/// built-in rows. Until the first load completes, look-ups are answered by the built-in rows.
/// </summary>
public sealed class RecordLocalization
{
    private const string ListType = "List<StringLocalized>";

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

    /// <summary>Writes the loaded table to the cache file; throws <see cref="StoreException"/> when it cannot.</summary>
    public static void Save() => XMLStoreClass.SaveToXml(record?.strs, FileName);

    /// <summary>
    /// Deletes the cache file and, once the table exists, loads it again; the current rows keep
    /// answering until the new load completes. Returns whether there was a cache file.
    /// </summary>
    public static bool Reset()
    {
        var path = XMLStoreClass.getPath() + FileName;
        var existed = File.Exists(path);
        File.Delete(path);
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

    /// <summary>Starts the download of the strings file; the time stamp keeps caches along the way from answering.</summary>
    public void LoadFromUrl()
    {
        var url = Account.ResourcesURL + FileName + "?" + Time.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        XMLStoreClass.LoadFromURL(typeof(List<StringLocalized>), url, OnLoadComplete);
    }

    /// <summary>The cache file, else the packaged copy, else none. A packaged copy that cannot be read counts as none.</summary>
    public List<StringLocalized>? LoadFromLocal()
    {
        try
        {
            return XMLStoreClass.LoadFromLocals(typeof(List<StringLocalized>), FileName) as List<StringLocalized>;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.Xml.XmlException or IOException)
        {
            Log.Error("RecordLocalization.LoadFromLocal error: the packaged " + ListType + " cannot be read: " + RecordXml.Describe(exception));
            return null;
        }
    }

    /// <summary>
    /// The end of a download: merges it over the local and the built-in rows, caches the result
    /// and marks the table ready. Whatever fails on the way, the table becomes ready, so the
    /// start of the game never waits for it in vain.
    /// </summary>
    public void OnLoadComplete(object? obj)
    {
        List<StringLocalized>? merged = null;
        try
        {
            if (obj is null)
            {
                Log.Warning("unable to load RecordLocalization from " + Account.ResourcesURL);
            }

            merged = Merge(Merge(obj as List<StringLocalized>, LoadFromLocal()), strsHardcoded);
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

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        record = null;
        onReady = null;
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
