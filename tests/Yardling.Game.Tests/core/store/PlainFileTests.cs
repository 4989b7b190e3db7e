/*
 * Covers the unencrypted side of XMLStoreClass: saving records as XML files, reading them back,
 * and reading packaged resources. Files live in the harness's data folder, where tests compare raw
 * bytes or plant hand-written documents before loading. A missing file gives null silently, an
 * unreadable one gives null with one log entry, and a failed write throws StoreException.
 * LoadFromLocals joins the two sources, with the file taking precedence over the resource.
 */
using System.Text;
using Yardling.Engine.Content;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

[Collection(TestCollections.EngineState)]
public sealed class PlainFileTests : IDisposable
{
    private const string StringsFile = "mobi.velmora.yardling.localizations.xml";
    /// <summary>
    /// The exact document expected for one row, including indentation and line breaks. It also
    /// serves as the content of packaged resources further down.
    /// </summary>
    private const string StringsXml = """
        <?xml version="1.0" encoding="utf-8"?>
        <ArrayOfStringLocalized xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <StringLocalized>
            <key>txt_ok</key>
            <en />
            <ru>Да &amp; нет</ru>
          </StringLocalized>
        </ArrayOfStringLocalized>
        """;

    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Gives the full path the store uses for a bare file name, for planting files and for matching
    /// paths in messages.
    /// </summary>
    private string PathOf(string fileName) => Path.Combine(harness.DataFolder, fileName);

    [Fact]
    public void A_plain_file_is_the_byte_order_mark_then_the_xml_in_utf8()
    {
        XMLStoreClass.SaveToXml(SampleAccount.Create(), "account.xml");

        // Whole bytes are compared, because reading the file as text would hide a missing or
        // doubled byte order mark.
        Assert.Equal([.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(SampleAccount.PlainXml)], File.ReadAllBytes(PathOf("account.xml")));
    }

    [Fact]
    public void A_list_of_texts_keeps_empty_and_absent_values_apart()
    {
        var rows = new List<StringLocalized> { new() { key = "txt_ok", en = string.Empty, ru = "Да & нет" } };

        XMLStoreClass.SaveToXml(rows, StringsFile);
        var loaded = (List<StringLocalized>)XMLStoreClass.LoadFromXml(typeof(List<StringLocalized>), StringsFile)!;

        Assert.Equal([.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(StringsXml)], File.ReadAllBytes(PathOf(StringsFile)));
        // This text looks the same for a null en and an empty one, hence the separate check of en
        // below.
        Assert.Equal("[, Да & нет]", Assert.Single(loaded).ToString());
        Assert.Equal(string.Empty, loaded[0].en);
    }

    [Fact]
    public void Texts_come_back_exactly_with_their_line_breaks()
    {
        // XML readers turn a plain carriage return into a line feed and may drop text that is all
        // spaces. The values survive only if the writer escapes the returns and the reader keeps
        // whitespace.
        var row = new StringLocalized { key = "   ", en = "one\r\ntwo\nthree\r", ru = "  spaced  " };

        XMLStoreClass.SaveToXml(row, "row.xml");
        var loaded = (StringLocalized)XMLStoreClass.LoadFromXml(typeof(StringLocalized), "row.xml")!;

        Assert.Equal(row.key, loaded.key);
        Assert.Equal(row.en, loaded.en);
        Assert.Equal(row.ru, loaded.ru);
    }

    [Fact]
    public void A_missing_ads_entry_flag_keeps_its_default()
    {
        // The file names just ads_id and delay_mins. Fields without an element must keep what the
        // constructor gave them: a reader that reset them would turn show_ads_on_exit to false.
        File.WriteAllText(PathOf("ads.xml"), "<RecordAds><ads><RecordAdsData><ads_id>promo-1</ads_id><delay_mins>15</delay_mins></RecordAdsData></ads></RecordAds>");

        var entry = Assert.Single(((RecordAds)XMLStoreClass.LoadFromXml(typeof(RecordAds), "ads.xml")!).ads!);

        Assert.True(entry.show_ads_on_exit);
        Assert.Equal("smart", entry.id_Android_banner_type);
        Assert.Equal("smart", entry.id_iOS_banner_type);
        Assert.Equal(15, entry.delay_mins);
    }

    [Fact]
    public void An_absent_list_stays_absent_and_an_empty_one_stays_empty_at_every_depth()
    {
        // An empty tools element means an empty list, while locations_open and the other missing
        // elements mean null.
        File.WriteAllText(PathOf("account.xml"), """
            <RecordAccount>
              <tools />
              <actions_states><RecordActionState><action_id>action-a</action_id></RecordActionState></actions_states>
              <places><RecordPlace><id>box</id></RecordPlace></places>
            </RecordAccount>
            """);
        // Banner is no ads entry and must be skipped whole. Its app_ids may not leak into the
        // entry before it, so two entries remain: the first with null, the second with an empty
        // array.
        File.WriteAllText(PathOf("ads.xml"), "<RecordAds><ads><RecordAdsData /><Banner><app_ids /></Banner><RecordAdsData><app_ids /></RecordAdsData></ads></RecordAds>");

        var account = (RecordAccount)XMLStoreClass.LoadFromXml(typeof(RecordAccount), "account.xml")!;
        var ads = ((RecordAds)XMLStoreClass.LoadFromXml(typeof(RecordAds), "ads.xml")!).ads!;

        Assert.Empty(account.tools!);
        Assert.Null(account.locations_open);
        Assert.Null(account.done_helps);
        Assert.Null(account.avatar_state);
        Assert.Equal("action-a", Assert.Single(account.actions_states!).action_id);
        Assert.Equal(2, ads.Length);
        Assert.Null(ads[0].app_ids);
        Assert.Empty(ads[1].app_ids!);
    }

    [Fact]
    public void A_record_read_and_saved_again_writes_the_same_document()
    {
        File.WriteAllBytes(PathOf("account.xml"), [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(SampleAccount.PlainXml)]);
        var before = File.ReadAllBytes(PathOf("account.xml"));

        // Load and save use the same name, so the file must be fully read and closed before it is
        // replaced.
        XMLStoreClass.SaveToXml(XMLStoreClass.LoadFromXml(typeof(RecordAccount), "account.xml"), "account.xml");

        Assert.Equal(before, File.ReadAllBytes(PathOf("account.xml")));
    }

    /// <summary>
    /// An unclosed document, a valid document of another record and an empty file are treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("<StringLocalized><key>a</key>")]
    [InlineData("<RecordAds />")]
    [InlineData("")]
    public void A_plain_file_that_is_not_the_record_gives_none_and_warns(string content)
    {
        File.WriteAllText(PathOf("row.xml"), content);

        Assert.Null(XMLStoreClass.LoadFromXml(typeof(StringLocalized), "row.xml"));
        Assert.StartsWith("XMLStoreClass.LoadFromXml: " + PathOf("row.xml") + " is not a readable StringLocalized: ", Assert.Single(harness.Log).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_beyond_the_size_cap_is_refused()
    {
        // 17 * 1024 * 1024 is 17,825,792 characters in a single value, which is over the cap.
        File.WriteAllText(PathOf("row.xml"), "<StringLocalized><key>" + new string('k', 17 * 1024 * 1024) + "</key></StringLocalized>");

        Assert.Null(XMLStoreClass.LoadFromXml(typeof(StringLocalized), "row.xml"));
        // The message names the XmlReaderSettings limit, which shows that the cap stopped the read
        // and not some other fault in the document.
        Assert.Contains("MaxCharactersInDocument", Assert.Single(harness.Log).Message, StringComparison.Ordinal);
    }

    /// <summary>In an element no field has, which the reader would pass by whole.</summary>
    [Fact]
    public void A_strings_file_nested_deeper_than_any_the_game_writes_is_refused()
    {
        // The nesting adds 7 characters a level, 1,400,000 in all, far less than in the size test,
        // so depth is what gets refused. The check must also cover elements that match no field,
        // since skipping them still means walking through them.
        const int levels = 200_000;
        File.WriteAllText(PathOf(StringsFile), "<ArrayOfStringLocalized><StringLocalized><key>txt_ok</key><note>" + string.Concat(Enumerable.Repeat("<a>", levels)) + string.Concat(Enumerable.Repeat("</a>", levels)) + "</note></StringLocalized></ArrayOfStringLocalized>");

        Assert.Null(XMLStoreClass.LoadFromXml(typeof(List<StringLocalized>), StringsFile));
        Assert.Contains("deeper than 32 levels", Assert.Single(harness.Log).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_plain_file_gives_none_and_logs_nothing()
    {
        Assert.Null(XMLStoreClass.LoadFromXml(typeof(StringLocalized), "row.xml"));
        // Having no file yet is a normal state, so it must not look like an error in the log.
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_previous_file_whole_and_no_leftovers()
    {
        XMLStoreClass.SaveToXml(new StringLocalized { key = "before" }, "row.xml");
        var before = File.ReadAllBytes(PathOf("row.xml"));

        // FailingRecord throws from the getter of its second value, after the writer has begun.
        // Writing straight into row.xml would already have destroyed the old content by then.
        var error = Assert.Throws<StoreException>(() => XMLStoreClass.SaveToXml(new FailingRecord(), "row.xml"));

        Assert.Equal("Could Not Serialize object to " + PathOf("row.xml"), error.Message);
        Assert.Equal(before, File.ReadAllBytes(PathOf("row.xml")));
        // The old file must be alone in the folder: a partial or temporary file left behind would
        // show up here.
        Assert.Equal(["row.xml"], Directory.GetFiles(harness.DataFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_none_deletes_the_plain_file()
    {
        XMLStoreClass.SaveToXml(new StringLocalized(), "row.xml");

        XMLStoreClass.SaveToXml(null, "row.xml");
        // The second call finds no file to delete and must pass quietly.
        XMLStoreClass.SaveToXml(null, "row.xml");

        Assert.False(File.Exists(PathOf("row.xml")));
    }

    /// <summary>
    /// The name is cut at its first dot, not at the extension:
    /// mobi.velmora.yardling.localizations.xml becomes xml/mobi. Files that share the part before
    /// that dot therefore share one resource.
    /// </summary>
    [Theory]
    [InlineData(StringsFile, "xml/mobi")]
    [InlineData("strings", "xml/strings")]
    public void A_packaged_resource_is_named_by_the_file_name_up_to_its_first_dot(string fileName, string resource)
    {
        harness.Runtime.Resources.Register(resource, new TextAsset("strings", StringsXml));

        var rows = (List<StringLocalized>?)XMLStoreClass.LoadFromResources(typeof(List<StringLocalized>), fileName);

        Assert.Equal("txt_ok", Assert.Single(rows!).key);
    }

    [Fact]
    public void A_missing_resource_gives_none_and_a_malformed_one_is_a_build_fault()
    {
        Assert.Null(XMLStoreClass.LoadFromResources(typeof(List<StringLocalized>), StringsFile));

        harness.Runtime.Resources.Register("xml/mobi", new TextAsset("mobi", "<ArrayOfStringLocalized>"));
        // Unlike a damaged file on the device, a damaged resource is not turned into null; the
        // exception reaches the caller.
        Assert.ThrowsAny<Exception>(() => XMLStoreClass.LoadFromResources(typeof(List<StringLocalized>), StringsFile));
    }

    [Fact]
    public void Local_loads_prefer_the_file_to_the_packaged_resource()
    {
        harness.Runtime.Resources.Register("xml/mobi", new TextAsset("mobi", StringsXml));

        // No file exists yet, so this load falls through to the resource. The save that follows
        // makes the same call return the file's row instead.
        var packaged = (List<StringLocalized>)XMLStoreClass.LoadFromLocals(typeof(List<StringLocalized>), StringsFile)!;
        XMLStoreClass.SaveToXml(new List<StringLocalized> { new() { key = "txt_cached" } }, StringsFile);
        var cached = (List<StringLocalized>)XMLStoreClass.LoadFromLocals(typeof(List<StringLocalized>), StringsFile)!;

        Assert.Equal("txt_ok", Assert.Single(packaged).key);
        Assert.Equal("txt_cached", Assert.Single(cached).key);
    }
}
