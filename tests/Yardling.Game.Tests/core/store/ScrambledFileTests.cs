/*
 * Checks the save file from end to end: a record becomes XML, the XML is scrambled, and the text
 * is written behind a UTF-8 byte order mark, then read back by LoadFromEncrypted. Most tests
 * either save through XMLStoreClass and inspect the disk, or plant a file by hand and load it. The
 * two outcomes of failure differ: an unreadable file gives null and one warning, while a failed
 * save throws StoreException and keeps the old file. The harness supplies the data folder and the
 * log that the assertions read.
 */
using System.Text;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

[Collection(TestCollections.EngineState)]
public sealed class ScrambledFileTests : IDisposable
{
    private const string FileName = "account.save";
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Only matches where XMLStoreClass writes while the platform is a phone, since getPath is
    /// empty on the desktop and the name is then relative to the working folder.
    /// </summary>
    private string FilePath => Path.Combine(harness.DataFolder, FileName);

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IOS, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void Phones_keep_files_in_the_data_folder_and_other_platforms_in_the_working_folder(RuntimePlatform platform, bool inDataFolder)
    {
        harness.Runtime.App.Platform = platform;

        // The path ends in a slash because the file name is appended to it directly.
        Assert.Equal(inDataFolder ? harness.DataFolder + "/" : string.Empty, XMLStoreClass.getPath());
    }

    [Fact]
    public void The_file_is_the_byte_order_mark_then_the_scrambled_xml_without_a_line_break()
    {
        XMLStoreClass.SaveToEncrypted(SampleAccount.Create(), FileName);

        var bytes = File.ReadAllBytes(FilePath);
        // Skips the three bytes of the mark; what remains must be Base64 alone.
        var base64 = Encoding.ASCII.GetString(bytes, 3, bytes.Length - 3);
        var pairs = Convert.FromBase64String(base64);

        Assert.Equal(Utf8Mark, bytes.Take(3));
        Assert.DoesNotContain('\n', base64);
        // An exact length leaves no room for a trailing character after the Base64, which the
        // check for line breaks alone would not show.
        Assert.Equal(4 * (int)Math.Ceiling(2 * SampleAccount.ScrambledXml.Length / 3.0), base64.Length);
        Assert.Equal(SampleAccount.ScrambledXml, Encoding.ASCII.GetString([.. pairs.Where((_, i) => i % 2 == 0)]));
        Assert.All(pairs.Where((_, i) => i % 2 == 1), b => Assert.InRange(b, (byte)0, (byte)127));
        // A save goes by way of a .tmp file beside the target, and none may stay behind after
        // success.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_saved_record_loads_back_with_every_value()
    {
        XMLStoreClass.SaveToEncrypted(SampleAccount.Create(), FileName);

        var loaded = (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName)!;

        Assert.Equal("???? & <Petya>", loaded.nickName);
        Assert.Equal([ToolType.Bottle_1, ToolType.Bottle_1, ToolType.E], loaded.tools);
        Assert.Equal(RecordAction.State.Failed, loaded.actions_states![1].state);
        // An empty list and an absent one must stay apart: the first loads as an empty list, the
        // second as null.
        Assert.Empty(loaded.locations_open!);
        Assert.Null(loaded.actions_done);
        Assert.Equal(float.PositiveInfinity, loaded.last_zoom);
        // Negative zero equals 0f in a comparison, so the sign has to be checked separately.
        Assert.True(float.IsNegative(loaded.stamina) && loaded.stamina == 0f);
        Assert.True(float.IsNaN(loaded.totalGameDuration));
        Assert.Equal(float.NegativeInfinity, loaded.places![0].position.x);
        Assert.Equal(0.7071068f, loaded.avatar_state!.rotation.w);
        Assert.Empty(harness.Log);
    }

    [Theory]
    [InlineData("utf-8 with mark")]
    [InlineData("utf-8 without mark")]
    [InlineData("utf-16 with mark")]
    public void The_file_reads_the_same_whatever_its_byte_order_mark(string form)
    {
        var scrambled = XMLStoreClass.CodeString(SampleAccount.ScrambledXml);
        // The default arm is the UTF-16 case. Its mark is FF FE and every character takes two
        // bytes, so the reader must detect the encoding from the mark before it decodes the
        // Base64.
        File.WriteAllBytes(FilePath, form switch
        {
            "utf-8 with mark" => [.. Utf8Mark, .. Encoding.ASCII.GetBytes(scrambled)],
            "utf-8 without mark" => Encoding.ASCII.GetBytes(scrambled),
            _ => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(scrambled)],
        });

        var loaded = (RecordAccount?)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName);

        Assert.Equal(125, loaded!.money!.ingame);
    }

    [Fact]
    public void A_missing_file_gives_none_and_logs_nothing()
    {
        Assert.Null(XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName));
        Assert.Empty(harness.Log);
    }

    /// <summary>
    /// The three contents fail at different stages: the first two hold characters that Base64 does
    /// not allow, while the empty file decodes to an empty text that is no XML document.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("<RecordAccount />")]
    [InlineData("")]
    public void A_file_that_is_not_a_scrambled_record_gives_none_and_warns_with_the_cause(string content)
    {
        File.WriteAllText(FilePath, content);

        Assert.Null(XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName));
        // Exactly one entry is allowed, so a second message about the same file would fail here as
        // well.
        var warning = Assert.Single(harness.Log);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("XMLStoreClass.LoadFromEncrypted: " + FilePath + " is not a readable RecordAccount: ", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These documents are scrambled correctly, so the failure comes from reading the XML: an
    /// unknown enum name, a word where a number belongs, another record's root, and a missing end
    /// tag. The warning must carry enough of the cause to tell them apart.
    /// </summary>
    [Theory]
    [InlineData("<RecordAccount><tools><ToolType>Hammer</ToolType></tools></RecordAccount>", "Hammer")]
    [InlineData("<RecordAccount><score>seven</score></RecordAccount>", "seven")]
    [InlineData("<RecordAds><ads /></RecordAds>", "RecordAds")]
    [InlineData("<RecordAccount><score>1</score>", "end of file")]
    public void A_scrambled_document_that_is_not_the_record_gives_none_and_warns_with_the_cause(string xml, string cause)
    {
        WriteScrambled(xml);

        Assert.Null(XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName));
        Assert.Contains(cause, Assert.Single(harness.Log).Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Unknown_elements_are_skipped_and_missing_ones_keep_the_constructor_values()
    {
        // The element mood matches no field and must be passed by without losing required_tools,
        // which comes after it. The radius is not in the text, so the 2 asserted below is the
        // value the constructor set.
        WriteScrambled("<RecordAction><id>action-well</id><mood>grim</mood><required_tools><ToolType>Jar</ToolType></required_tools></RecordAction>");

        var loaded = (RecordAction)XMLStoreClass.LoadFromEncrypted(typeof(RecordAction), FileName)!;

        Assert.Equal("{id=action-well, required_tool=[Jar,]}", loaded.ToString());
        Assert.Equal(2f, loaded.radius);
        Assert.Equal(AvatarSkinType.Undefined, loaded.award_avatar_skin);
        Assert.Null(loaded.required_ids);
    }

    [Fact]
    public void A_document_with_a_type_definition_is_refused()
    {
        // Expanded, the entity would give a valid nickName of twenty letters; the load must stop
        // at the definition instead of returning that record.
        WriteScrambled("<?xml version=\"1.0\"?><!DOCTYPE RecordAccount [<!ENTITY a \"aaaaaaaaaa\">]><RecordAccount><nickName>&a;&a;</nickName></RecordAccount>");

        Assert.Null(XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName));
        Assert.Contains("DTD", Assert.Single(harness.Log).Message, StringComparison.Ordinal);
    }

    /// <summary>Elements nested inside one field of a save: in a value, or in an element no field has, which the reader passes by.</summary>
    [Theory]
    [InlineData("score", 200_000, "child elements")]
    [InlineData("unknown", 200_000, "deeper than 32 levels")]
    [InlineData("unknown", ShallowXmlReader.MaxDepth + 1, "deeper than 32 levels")]
    public void A_document_nested_deeper_than_any_record_is_refused_at_once_even_where_it_would_be_mended(string field, int depth, string cause)
    {
        WriteScrambled(Nested(field, depth));
        // Set by the callback handed to the load below. It must stay false, because a document
        // refused for its nesting may not reach the mending step.
        var mended = false;

        Assert.Null(XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName, _ => mended = true));
        Assert.False(mended);
        Assert.Contains(cause, Assert.Single(harness.Log).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_nested_as_deep_as_the_reader_takes_is_read()
    {
        // The deepest nesting still accepted; together with the MaxDepth + 1 case above it fixes
        // the limit from both sides.
        WriteScrambled(Nested("unknown", ShallowXmlReader.MaxDepth));

        Assert.Equal("deep", ((RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName)!).nickName);
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void Saving_none_deletes_the_file_and_is_harmless_without_one()
    {
        XMLStoreClass.SaveToEncrypted(new RecordAccount(), FileName);
        Assert.True(File.Exists(FilePath));

        XMLStoreClass.SaveToEncrypted(null, FileName);
        Assert.False(File.Exists(FilePath));

        // The file is already gone here, so deleting must tolerate a missing file without throwing
        // or logging.
        XMLStoreClass.SaveToEncrypted(null, FileName);
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void A_failed_save_names_the_path_and_leaves_the_previous_save_whole()
    {
        XMLStoreClass.SaveToEncrypted(SampleAccount.Create(), FileName);
        var before = File.ReadAllBytes(FilePath);
        // A directory occupying the name of the temporary file makes the write fail before the
        // real save is touched.
        Directory.CreateDirectory(FilePath + ".tmp");

        var error = Assert.Throws<StoreException>(() => XMLStoreClass.SaveToEncrypted(new RecordAccount(), FileName));

        Assert.Equal("Could Not Serialize object to " + FilePath, error.Message);
        Assert.NotNull(error.InnerException);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_previous_save_whole()
    {
        XMLStoreClass.SaveToEncrypted(SampleAccount.Create(), FileName);
        var before = File.ReadAllBytes(FilePath);

        // Nothing on disk stands in the way this time; the failure comes from the record, and it
        // must surface as the same exception type.
        Assert.Throws<StoreException>(() => XMLStoreClass.SaveToEncrypted(new FailingRecord(), FileName));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void Lists_at_the_root_are_named_after_their_items()
    {
        var states = new List<RecordAdsState> { new() { ads_id = "promo-1", clicked = true, date = 5 } };

        XMLStoreClass.SaveToEncrypted(states, "ads_states");
        // ReadAllText drops the byte order mark, so DecodeString receives only the Base64.
        var xml = XMLStoreClass.DecodeString(File.ReadAllText(Path.Combine(harness.DataFolder, "ads_states")));
        var loaded = (List<RecordAdsState>)XMLStoreClass.LoadFromEncrypted(typeof(List<RecordAdsState>), "ads_states")!;

        Assert.Contains("<ArrayOfRecordAdsState xmlns:xsi=", xml, StringComparison.Ordinal);
        Assert.Contains("<RecordAdsState>", xml, StringComparison.Ordinal);
        Assert.Equal("promo-1", Assert.Single(loaded).ads_id);
    }

    /// <summary>A save whose field holds elements nested to the depth given, counted as the reader counts: the record at 0, the field at 1.</summary>
    private static string Nested(string field, int depth)
    {
        // The field itself is the first level, so a depth of 32 takes 31 nested elements inside
        // it.
        var levels = depth - 1;
        return new StringBuilder("<RecordAccount><nickName>deep</nickName><").Append(field).Append('>')
            .Append(string.Concat(Enumerable.Repeat("<a>", levels))).Append(string.Concat(Enumerable.Repeat("</a>", levels)))
            .Append("</").Append(field).Append("></RecordAccount>").ToString();
    }

    /// <summary>
    /// Writes the mark as a real save does, so that a refusal in these tests is due to the XML and
    /// not to the form of the file.
    /// </summary>
    private void WriteScrambled(string xml) => File.WriteAllText(FilePath, XMLStoreClass.CodeString(xml), new UTF8Encoding(true));
}
