/*
 * Checks how the localized string table is put together from a download, a cached copy, a packaged
 * copy and the built-in rows, and what is logged and cached on the way. A test sets up its sources
 * on StringsFixture or on the harness's HTTP fake, runs the load, then looks at the table, the log
 * and the cache file. Merging goes from the strongest source to the weakest, and a row whose key
 * is already there is dropped. RecordLocalization is static, so a second start within one test
 * needs ResetStatics, and the class sits in the EngineState collection to keep its tests from
 * running side by side.
 */
using System.Text;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Localization;

[Collection(TestCollections.EngineState)]
public sealed class StringLoadingTests : IDisposable
{
    private readonly StringsFixture strings = new();
    private int readyRaised;

    /// <summary>
    /// The fixture is a field initializer, so it exists before this handler is added. xUnit builds
    /// a new instance for a test, so the counter starts at 0.
    /// </summary>
    public StringLoadingTests() => RecordLocalization.onReady += () => readyRaised++;

    public void Dispose() => strings.Dispose();

    private EngineHarness Harness => strings.Harness;

    /// <summary>
    /// The order of the table is kept, because the tests check which source's rows come first. A
    /// key may be null, for a downloaded row without one.
    /// </summary>
    private static List<string?> LoadedKeys => [.. RecordLocalization.GetAll()!.Select(row => row.key)];

    /// <summary>
    /// What a merge should append last: the built-in rows in their own order, less the keys a
    /// stronger source has supplied. Keys that no built-in row has, such as only-download, change
    /// nothing here.
    /// </summary>
    private static List<string?> BuiltInKeysBut(params string[] keys) =>
        [.. RecordLocalization.strsHardcoded.Select(row => row.key).Where(key => !keys.Contains(key))];

    /// <summary>
    /// With all three sources the table opens with txt_yes and only-download, then only-cache; the
    /// cache's own txt_yes is dropped as a duplicate. No only-package appears, since the packaged
    /// copy is used just when there is no cache. In the cache cases only-cache comes first because
    /// the cache file lists it first, so the winner's order is kept.
    /// </summary>
    [Theory]
    [InlineData("download cache package", "download", "txt_yes only-download only-cache")]
    [InlineData("download package", "download", "txt_yes only-download only-package")]
    [InlineData("cache package", "cache", "only-cache txt_yes")]
    [InlineData("package", "package", "txt_yes only-package")]
    [InlineData("download", "download", "txt_yes only-download")]
    [InlineData("", "built-in", "")]
    public void The_download_outranks_the_cache_or_packaged_copy_which_outranks_the_built_in_rows(string sources, string winner, string firstKeys)
    {
        if (sources.Contains("download", StringComparison.Ordinal))
        {
            strings.Download("txt_yes|Yes (download)|Да", "only-download|d|д");
        }

        if (sources.Contains("cache", StringComparison.Ordinal))
        {
            strings.Cache("only-cache|c|к", "txt_yes|Yes (cache)|Да");
        }

        if (sources.Contains("package", StringComparison.Ordinal))
        {
            strings.Package(StringsFixture.Xml("txt_yes|Yes (package)|Да", "only-package|p|п"));
        }

        strings.Load();

        Assert.Equal(winner == "built-in" ? "Yes" : $"Yes ({winner})", StringsFixture.Text("txt_yes", Language.English));
        var first = firstKeys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Compares the whole table, so a lost, doubled or misplaced row fails even when the text
        // of txt_yes is right.
        Assert.Equal([.. first, .. BuiltInKeysBut(first)], LoadedKeys);
        Assert.Equal(1, readyRaised);
    }

    [Theory]
    [InlineData("1.0.1 v37 0123")]
    [InlineData("")]
    [InlineData(null)]
    public void A_cache_of_another_build_ranks_below_the_shipped_texts_and_keeps_only_its_own_keys(string? stamp)
    {
        // Here the old cache loses txt_yes to the built-in row, though a cache of this build would
        // win it. Its key that nobody else has still gets in.
        strings.CacheOfAnotherBuild(stamp, "txt_yes|Yes (old cache)|Да", "only-old-cache|o|о");
        strings.Package(StringsFixture.Xml("txt_no|No (package)|Нет"));

        strings.Load();

        Assert.Equal("Yes", StringsFixture.Text("txt_yes", Language.English));
        Assert.Equal("No (package)", StringsFixture.Text("txt_no", Language.English));
        Assert.Equal("o", StringsFixture.Text("only-old-cache", Language.English));
        // The load has saved the merged table and stamped it with this build, so the next start
        // will rank that cache above the shipped texts.
        Assert.Equal(RecordLocalization.ThisBuildStamp, File.ReadAllText(Harness.WrittenFile(strings.CachePath + ".build")));
    }

    [Fact]
    public void A_cache_restamped_by_this_build_outranks_the_shipped_texts_on_the_next_start()
    {
        strings.Download("txt_yes|Yes (download)|Да");
        strings.Load();
        // Stands for a restart: the table in memory is forgotten while the cache file stays. With
        // the 404 below, the downloaded text can come from the cache alone, as the built-in one is
        // just Yes.
        RecordLocalization.ResetStatics();
        Harness.Http.Answer(StringsFixture.Url, 404, string.Empty);

        strings.Load();

        Assert.Equal("Yes (download)", StringsFixture.Text("txt_yes", Language.English));
    }

    /// <summary>The game's own table in the Windows Cyrillic code page, as a server that keeps it so sends it, still declaring UTF-8.</summary>
    private static byte[] InWindowsCyrillic(string xml) =>
    [
        .. xml.Select(character => character switch
        {
            >= '\u0410' and <= '\u044F' => (byte)(character - '\u0410' + 0xC0),
            '\u0401' => (byte)0xA8,
            '\u0451' => (byte)0xB8,
            < '\u0080' => (byte)character,
            _ => (byte)'?',
        }),
    ];

    /// <summary>
    /// The serialized text declares utf-16, while these bodies go out as single-byte text or UTF-8,
    /// so the declaration is changed to the utf-8 that the case names speak of.
    /// </summary>
    private static string BuiltInTable(Func<StringLocalized, StringLocalized> change) =>
        RecordXml.ToText(RecordLocalization.strsHardcoded.Select(change).ToList()).Replace("utf-16", "utf-8", StringComparison.Ordinal);

    /// <summary>Bodies by name: the theory's cases carry only the names, as some bodies are megabytes.</summary>
    private static readonly Dictionary<string, Func<byte[]>> TablesThatBreakTheGamesOwn = new()
    {
        ["the texts in cp1251, declared UTF-8"] = () => InWindowsCyrillic(BuiltInTable(row => row)),
        ["every text blank"] = () => Encoding.UTF8.GetBytes(BuiltInTable(row => new StringLocalized { key = row.key, en = string.Empty, ru = " " })),
        ["a text of 9,000 characters"] = () => Encoding.UTF8.GetBytes(StringsFixture.Xml("txt_yes|" + new string('y', 9_000) + "|Да")),
        ["a text holding the mark of unreadable bytes"] = () => Encoding.UTF8.GetBytes(StringsFixture.Xml("txt_yes|Yes|\uFFFD\uFFFD")),
        ["texts of 2.5 million characters in all"] = () => Encoding.UTF8.GetBytes(StringsFixture.Xml([.. Enumerable.Range(0, 500).Select(i => $"row-{i}|{new string('e', 2500)}|{new string('р', 2500)}")])),
    };

    [Theory]
    [InlineData("the texts in cp1251, declared UTF-8")]
    [InlineData("every text blank")]
    [InlineData("a text of 9,000 characters")]
    [InlineData("a text holding the mark of unreadable bytes")]
    [InlineData("texts of 2.5 million characters in all")]
    public void A_download_that_breaks_what_the_games_table_keeps_leaves_the_texts_and_the_cache_as_they_were(string name)
    {
        // A good download is loaded first, so that there are texts and a cache to lose; the bad
        // body is served after the statics are reset. The last case has 500 rows of 5,000
        // characters, 2,500,000 together, which is over the 2,000,000 that the refusal message
        // gives as the limit.
        var body = TablesThatBreakTheGamesOwn[name]();
        strings.Download("txt_yes|Yes (download)|Да (загрузка)");
        strings.Load();
        var cache = File.ReadAllBytes(strings.CachePath);
        RecordLocalization.ResetStatics();
        // The log keeps the lines of the first load, so they are counted here and skipped below.
        var logged = Harness.Log.Count;
        Harness.Http.Answer(StringsFixture.Url, 200, body);

        strings.Load();

        var log = Harness.Log.Skip(logged).ToList();
        // The Russian text of the first download marks it as the source, since the built-in row
        // says just Да. It can be here now only through the cache.
        Assert.Equal("Да (загрузка)", StringsFixture.Text("txt_yes", Language.Russian));
        Assert.Equal(RecordLocalization.strsHardcoded.Single(row => row.key == "txt_no").ru, StringsFixture.Text("txt_no", Language.Russian));
        Assert.True(cache.AsSpan().SequenceEqual(File.ReadAllBytes(strings.CachePath)), name + ": the cache changed");
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Message == "unable to load RecordLocalization from " + StringsFixture.Folder);
        // A body can be refused at two points, while its data is read or when the finished rows
        // are checked, and either message will do. The address is followed by ? because the
        // request adds the time to it.
        Assert.Contains(log, line => line.Level >= LogLevel.Warning && (line.Message.StartsWith("XMLStoreClass.IELoadFromURL error: the data from url=" + StringsFixture.Url + "?", StringComparison.Ordinal) || line.Message.StartsWith("RecordLocalization: the downloaded strings are not taken: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A missing key element gives null and an empty one gives an empty string, and both forms must
    /// survive the load and the cache. A missing Russian text stays null and isn't replaced by the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData("no key element", "<StringLocalized><en>No key</en><ru>Без ключа</ru></StringLocalized>", null, "Без ключа")]
    [InlineData("an empty key", "<StringLocalized><key /><en>No key</en><ru>Без ключа</ru></StringLocalized>", "", "Без ключа")]
    [InlineData("an empty key and no Russian text", "<StringLocalized><key></key><en>No key</en></StringLocalized>", "", null)]
    public void A_downloaded_row_without_a_key_stays_in_the_table_and_is_found_by_its_english_text(string name, string keyless, string? key, string? russian)
    {
        Harness.Http.Answer(StringsFixture.Url, 200, $"""
            <ArrayOfStringLocalized>
              <StringLocalized><key>txt_yes</key><en>Sure</en><ru>Конечно</ru></StringLocalized>
              {keyless}
              <StringLocalized><key>only-download</key><en>d</en><ru>д</ru></StringLocalized>
            </ArrayOfStringLocalized>
            """);

        strings.Load();

        Assert.Equal("Конечно", StringsFixture.Text("txt_yes", Language.Russian));
        Assert.Equal(["txt_yes", key, "only-download", .. BuiltInKeysBut("txt_yes")], LoadedKeys);
        var found = RecordLocalization.GetStringLoc("No key");
        // The row keeps its place, second in the download, and the lookup gives that very row and
        // not a copy.
        Assert.Same(RecordLocalization.GetAll()![1], found);
        Assert.Equal(russian, StringsFixture.Text("No key", Language.Russian));
        Assert.Equal("No key", StringsFixture.Text("No key", Language.English));
        Assert.DoesNotContain(Harness.Log, l => l.Level >= LogLevel.Warning);
        // Reads the cache back from the disk, to show that writing it doesn't turn a null key into
        // an empty one or the other way round.
        var cached = (List<StringLocalized>)XMLStoreClass.LoadFromXml(typeof(List<StringLocalized>), RecordLocalization.FileName)!;
        Assert.Equal((key, "No key", russian), (cached[1].key, cached[1].en, cached[1].ru));
        Assert.True(readyRaised == 1, name);
    }

    /// <summary>A well-formed table of about this many bytes, every row a new key with 2,000 Cyrillic letters (4 KB).</summary>
    private static byte[] TableOfAbout(long bytes)
    {
        var rows = new List<string>();
        var text = new string('т', 1000);
        // 4070 is an estimate for a row: two texts of 1,000 letters at 2 bytes each in UTF-8 make
        // 4,000, and the rest allows for tags and the key. For 15,500,000 bytes the loop runs
        // 3,809 times.
        for (long size = 0; size < bytes; size += 4070)
        {
            rows.Add($"row-{rows.Count}|{text}|{text}");
        }

        return Encoding.UTF8.GetBytes(StringsFixture.Xml([.. rows]));
    }

    [Fact]
    public void A_strings_file_over_the_size_bound_is_refused_before_it_is_read_and_the_texts_stay()
    {
        var body = TableOfAbout(15_500_000);
        Harness.Http.Answer(StringsFixture.Url, 200, body);

        strings.Load();

        Assert.Equal(DownloadedStringsCheck.MaxDownloadBytes, Assert.Single(Harness.Http.Requests).MaxBytes);
        // Guards the estimate in TableOfAbout: a body that came out too small would test nothing.
        // It also holds over 7 million characters, so the log lines around this check are what
        // show that the size stopped it and not the count of characters.
        Assert.True(body.Length > 15_500_000);
        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Error && l.Message == "the response is larger than " + DownloadedStringsCheck.MaxDownloadBytes + " bytes");
        Assert.DoesNotContain(Harness.Log, l => l.Message.StartsWith("data loaded successfully", StringComparison.Ordinal));
        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Warning && l.Message == "unable to load RecordLocalization from " + StringsFixture.Folder);
        Assert.Equal(RecordLocalization.strsHardcoded, RecordLocalization.GetAll());
    }

    /// <summary>
    /// The game's own rows over and over under new keys, until their texts hold this many
    /// characters (the last row made to fit): a table whose bytes a character are the game's own.
    /// </summary>
    private static byte[] GameLikeTable(long characters)
    {
        var rows = new List<StringLocalized>();
        long left = characters;
        for (var copy = 1; left > 0; copy++)
        {
            // Rows are copied while they fit. With 50 characters left and a row of 60, a row named
            // fill takes the 50 and ends the table. If a row uses up the rest exactly, the next
            // one with any text adds an empty fill row, so the total still comes out right. The
            // loop ends because the built-in rows hold text.
            foreach (var row in RecordLocalization.strsHardcoded)
            {
                var length = row.en!.Length + row.ru!.Length;
                if (length > left)
                {
                    rows.Add(new StringLocalized { key = "fill", en = string.Empty, ru = new string('я', (int)left) });
                    left = 0;
                    break;
                }

                // The copy number keeps keys apart, txt_ok~1 from txt_ok~2, and from the built-in
                // keys, so the merge drops none of them.
                rows.Add(new StringLocalized { key = row.key + "~" + copy, en = row.en, ru = row.ru });
                left -= length;
            }
        }

        return Encoding.UTF8.GetBytes(RecordXml.ToText(rows));
    }

    private static double BytesPerCharacter(byte[] table, long characters) => (double)table.Length / characters;

    /// <summary>
    /// Counts the texts and not the keys, with a missing text as 0.
    /// </summary>
    private static long Characters(IEnumerable<StringLocalized> rows) => rows.Sum(row => (long)(row.en?.Length ?? 0) + (row.ru?.Length ?? 0));

    [Fact]
    public void A_strings_file_within_the_size_bound_is_taken()
    {
        var gamesOwn = RecordLocalization.strsHardcoded;
        var body = GameLikeTable(DownloadedStringsCheck.MaxTableCharacters);
        // Makes sure the table is a fair sample: at least as many bytes a character as the game's
        // own rows, and no more than 3.5. A lighter table could pass the byte limit where real
        // texts would not.
        Assert.InRange(
            BytesPerCharacter(body, DownloadedStringsCheck.MaxTableCharacters),
            BytesPerCharacter(Encoding.UTF8.GetBytes(RecordXml.ToText(gamesOwn.ToList())), Characters(gamesOwn)),
            3.5);
        Harness.Http.Answer(StringsFixture.Url, 200, body);

        strings.Load();

        Assert.Equal(gamesOwn[0].key + "~1", LoadedKeys[0]);
        // The built-in rows are merged in behind the download, so the rows are picked out by the ~
        // or the name fill before counting. An exact match shows that a table right at the limit
        // is taken whole.
        Assert.Equal(DownloadedStringsCheck.MaxTableCharacters, Characters(RecordLocalization.GetAll()!.Where(row => row.key!.Contains('~', StringComparison.Ordinal) || row.key == "fill")));
        Assert.DoesNotContain(Harness.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_strings_file_one_character_over_the_bound_is_read_and_refused_for_its_characters()
    {
        Harness.Http.Answer(StringsFixture.Url, 200, GameLikeTable(DownloadedStringsCheck.MaxTableCharacters + 1));

        strings.Load();

        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Warning && l.Message == "RecordLocalization: the downloaded strings are not taken: its texts are longer than 2000000 characters in all");
        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Warning && l.Message == "unable to load RecordLocalization from " + StringsFixture.Folder);
        // No error line means the byte limit wasn't reached, so the single extra character is what
        // had the table refused.
        Assert.DoesNotContain(Harness.Log, l => l.Level == LogLevel.Error);
        Assert.Equal(RecordLocalization.strsHardcoded, RecordLocalization.GetAll());
    }

    [Fact]
    public void A_strings_redirect_loop_is_a_failed_download_with_its_reason()
    {
        // A redirect with an empty body. If it were taken as an answer, the parser would complain
        // of a missing root element, which is what the checks below rule out.
        Harness.Http.Answer(StringsFixture.Url, 302, []);

        strings.Load();

        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("HTTP status 302: the redirect was not followed", StringComparison.Ordinal));
        Assert.DoesNotContain(Harness.Log, l => l.Message.StartsWith("data loaded successfully", StringComparison.Ordinal) || l.Message.Contains("Root element is missing", StringComparison.Ordinal));
        Assert.Contains(Harness.Log, l => l.Level == LogLevel.Warning && l.Message == "unable to load RecordLocalization from " + StringsFixture.Folder);
    }

    [Fact]
    public void Without_a_web_host_nothing_is_downloaded_one_info_line_says_so_and_the_table_is_ready()
    {
        strings.NoWebHost();

        strings.Load();

        Assert.Empty(Harness.Http.Requests);
        Assert.Equal(RecordLocalization.strsHardcoded, RecordLocalization.GetAll());
        // Having no host is a normal setup, so it must leave neither a warning nor an error,
        // unlike a download that fails.
        Assert.DoesNotContain(Harness.Log, l => l.Level is LogLevel.Error or LogLevel.Warning);
        Assert.Single(Harness.Log, l => l.Message == "RecordLocalization: no web host is set, so the strings are not downloaded");
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void Without_any_source_the_table_is_the_built_in_rows_themselves_and_they_are_cached()
    {
        strings.Load();

        Assert.Equal(RecordLocalization.strsHardcoded, RecordLocalization.GetAll());
        Assert.Equal(
            "unable to load RecordLocalization from https://files.velmora.test/yardling/resources/",
            Assert.Single(Harness.Log, l => l.Level == LogLevel.Warning).Message);
        var cached = (List<StringLocalized>)XMLStoreClass.LoadFromXml(typeof(List<StringLocalized>), RecordLocalization.FileName)!;
        // The rows read back are new objects, so they are compared by their three values.
        Assert.Equal(RecordLocalization.strsHardcoded.Select(r => (r.key, r.en, r.ru)), cached.Select(r => (r.key, r.en, r.ru)));
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void The_download_asks_for_the_strings_file_with_the_time_of_the_request()
    {
        // 1,234,567 ticks are 0.1234567 seconds. File time also counts in steps of 100
        // nanoseconds, so an address with the time rounded to milliseconds would not match.
        Harness.UtcClock.Jump(TimeSpan.FromTicks(1234567));
        var now = Harness.Runtime.Clock.UtcNow.ToFileTimeUtc();

        strings.Load();

        Assert.Equal(StringsFixture.Url + "?" + now, Assert.Single(Harness.Http.Requests).Url);
    }

    [Fact]
    public void Starting_the_table_twice_loads_it_once()
    {
        // Init is called directly, twice before any frame runs, so the second call meets a load
        // that is under way. Three frames are enough here for it to finish.
        RecordLocalization.Init();
        RecordLocalization.Init();
        Harness.RunFrames(3);

        Assert.Single(Harness.Http.Requests);
        Assert.Single(Harness.Log, l => l.Message == "RecordLocalization.Init");
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void A_download_that_never_answers_still_lets_the_table_become_ready()
    {
        Harness.Http.Hold(StringsFixture.Url);
        RecordLocalization.Init();
        Harness.RunFor(10f);
        // Still waiting after 10 seconds and ready within 10 more: the table gives up on the
        // download somewhere between the two and goes on with what it has.
        Assert.False(RecordLocalization.IsReady);

        Harness.RunUntil(() => RecordLocalization.IsReady, 10f, "the string table is ready");

        Assert.Equal(1, readyRaised);
        Assert.Equal("Да", RecordLocalization.GetStringLoc("txt_yes").ru);
    }

    [Fact]
    public void A_cache_that_cannot_be_read_gives_way_to_the_packaged_copy()
    {
        // Cut off in the middle, so it cannot be parsed. The packaged copy is then used as if
        // there were no cache.
        File.WriteAllText(strings.CachePath, "<ArrayOfStringLocalized><StringLocalized>");
        strings.Package(StringsFixture.Xml("txt_yes|Yes (package)|Да"));

        strings.Load();

        Assert.Equal("Yes (package)", RecordLocalization.GetStringLoc("txt_yes").en);
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void A_packaged_copy_that_cannot_be_read_is_logged_and_the_table_still_becomes_ready()
    {
        strings.Download("only-download|d|д");
        strings.Package("<ArrayOfStringLocalized><StringLocalized>");

        strings.Load();

        // The broken copy adds nothing and takes nothing away: the download comes first and the
        // full built-in list follows.
        Assert.Equal(["only-download", .. BuiltInKeysBut()], LoadedKeys);
        Assert.StartsWith(
            "RecordLocalization.LoadFromLocal error: the packaged List<StringLocalized> cannot be read: ",
            Assert.Single(Harness.Log, l => l.Level == LogLevel.Error).Message,
            StringComparison.Ordinal);
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_leaves_the_table_in_memory_and_ready()
    {
        strings.Download("only-download|d|д");
        // A folder stands where the writer needs its temporary file, so the save fails while the
        // load itself is fine.
        Directory.CreateDirectory(strings.CachePath + ".tmp");

        strings.Load();

        Assert.Equal("only-download", LoadedKeys[0]);
        Assert.False(File.Exists(Harness.WrittenFile(strings.CachePath)));
        Assert.StartsWith(
            "RecordLocalization.Save: Could Not Serialize object to " + strings.CachePath + "; the strings stay in memory (",
            Assert.Single(Harness.Log, l => l.Level == LogLevel.Warning).Message,
            StringComparison.Ordinal);
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void A_downloaded_file_with_a_missing_row_still_loads()
    {
        // The nil mark makes the first row a null entry in the list, which the merge has to step
        // over to reach txt_yes.
        Harness.Http.Answer(StringsFixture.Url, 200, """
            <ArrayOfStringLocalized xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance">
              <StringLocalized xsi:nil="true" />
              <StringLocalized><key>txt_yes</key><en>Sure</en><ru>Конечно</ru></StringLocalized>
            </ArrayOfStringLocalized>
            """);

        strings.Load();

        Assert.Equal("Sure", RecordLocalization.GetStringLoc("txt_yes").en);
        Assert.Equal(1, readyRaised);
    }

    [Fact]
    public void A_reset_deletes_the_cache_at_once_and_the_reload_answers_from_the_old_table_until_it_completes()
    {
        strings.Download("txt_yes|Yes (first)|Да");
        strings.Load();
        Assert.True(File.Exists(Harness.WrittenFile(strings.CachePath)));
        // Set before the reset, because Reset starts the reload by itself; no Load call follows.
        strings.Download("txt_yes|Yes (second)|Да");

        Assert.True(RecordLocalization.Reset());

        // WrittenFile waits for pending writes, so the file is really gone and not just about to
        // be written again. Until the reload completes, lookups go on with the first table, so the
        // game has texts to show throughout.
        Assert.False(File.Exists(Harness.WrittenFile(strings.CachePath)));
        Assert.False(RecordLocalization.IsReady);
        Assert.Equal("Yes (first)", RecordLocalization.GetStringLoc("txt_yes").en);
        Harness.RunUntil(() => RecordLocalization.IsReady, 20f, "the reload is ready");
        Assert.Equal("Yes (second)", RecordLocalization.GetStringLoc("txt_yes").en);
        Assert.True(File.Exists(Harness.WrittenFile(strings.CachePath)));
        // One for the first load and one for the reload.
        Assert.Equal(2, readyRaised);
    }

    [Fact]
    public void A_reset_before_the_table_exists_only_deletes_the_cache()
    {
        strings.Cache("txt_yes|Yes (cache)|Да");

        Assert.True(RecordLocalization.Reset());
        // The same three frames in which a started table finishes loading, so a reload begun by
        // mistake would show up as a request.
        Harness.RunFrames(3);

        Assert.False(File.Exists(Harness.WrittenFile(strings.CachePath)));
        Assert.Empty(Harness.Http.Requests);
        Assert.Equal(0, readyRaised);
        // The result tells whether there was a cache to delete: true the first time, false now
        // that it is gone.
        Assert.False(RecordLocalization.Reset());
    }

    /// <summary>
    /// Columns are the first list, the second and the result, with rows as key|English|Russian. In
    /// the first case b|2|2 is dropped because the first list has b, yet c|2|2 and c|3|3 both get
    /// in: just the first list's keys are looked at, so repeats within the second stay. The second
    /// case shows the same for repeats in the first list.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Merges => new()
    {
        { ["a|1|1", "b|1|1"], ["b|2|2", "c|2|2", "c|3|3"], ["a|1|1", "b|1|1", "c|2|2", "c|3|3"] },
        { ["a|1|1", "a|2|2"], ["a|3|3"], ["a|1|1", "a|2|2"] },
        { [], ["a|3|3"], ["a|3|3"] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_merge_keeps_the_first_list_whole_and_adds_the_rows_of_keys_it_lacks(string[] main, string[] add, string[] merged)
    {
        var mainRows = StringsFixture.Rows(main);
        var addRows = StringsFixture.Rows(add);

        var result = RecordLocalization.Merge(mainRows, addRows);

        Assert.Equal(merged, result.Select(r => r.key + "|" + r.en + "|" + r.ru));
        // The merge must build a new list: the built-in rows are shared by later loads and would
        // grow if they were added to.
        Assert.Equal(main.Length, mainRows.Count);
        Assert.Equal(add.Length, addRows.Count);
    }

    [Fact]
    public void A_merge_without_a_first_list_is_the_second_and_without_both_is_empty()
    {
        var add = StringsFixture.Rows("a|1|1");

        // A null list counts as an empty one, and the rows are passed on as the same objects, not
        // copied.
        Assert.Same(add[0], Assert.Single(RecordLocalization.Merge(null, add)));
        Assert.Empty(RecordLocalization.Merge(null, null));
        Assert.Single(RecordLocalization.Merge(add, null));
    }
}
