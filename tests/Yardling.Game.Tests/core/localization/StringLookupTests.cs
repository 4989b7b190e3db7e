/*
 * Checks how a key or an English text is turned into a string row, and which source answers: the
 * loaded table, the built-in rows, or a row made up from the key itself. A test that needs
 * downloaded rows registers them with Download, then calls Load, which starts the table and runs
 * frames until it is ready. Tests that skip Load see only the built-in rows. StringsFixture.Text
 * sets the account language before it reads a text, while direct calls to GetStringLoc leave the
 * language alone.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Localization;

/// <summary>
/// The table and the account are reached through static members, so these tests share a collection,
/// and xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class StringLookupTests : IDisposable
{
    private readonly StringsFixture strings = new();

    public void Dispose() => strings.Dispose();

    private IReadOnlyList<LogEntry> Log => strings.Harness.Log;

    [Fact]
    public void Before_the_table_exists_every_look_up_warns_and_is_answered_by_the_built_in_rows()
    {
        var first = RecordLocalization.GetStringLoc("txt_yes");
        var second = RecordLocalization.getStringLoc("txt_yes");

        // The row is pinned by position as well as by identity: putting another built-in row ahead
        // of txt_yes breaks this test.
        Assert.Same(RecordLocalization.strsHardcoded[1], first);
        Assert.Same(first, second);
        Assert.Equal(2, Log.Count(l => l.Level == LogLevel.Warning && l.Message == "RecordLocalization.record is null"));
    }

    [Fact]
    public void An_english_text_finds_the_first_row_that_has_it_as_key_or_english_text()
    {
        Assert.Equal("txt_no", RecordLocalization.GetStringLoc("No").key);
        Assert.Equal("Нет", StringsFixture.Text("No", Language.Russian));
        Assert.Equal("txt_hours", RecordLocalization.GetStringLoc("hours").key);
    }

    [Fact]
    public void A_key_found_nowhere_shows_itself_in_both_languages_and_logs_at_every_look_up()
    {
        Assert.Equal("txt_for_free", StringsFixture.Text("txt_for_free", Language.Russian));
        Assert.Equal("txt_for_free", StringsFixture.Text("txt_for_free", Language.English));

        var row = RecordLocalization.GetStringLoc("txt_for_free");
        Assert.Equal(("txt_for_free", "txt_for_free", "txt_for_free"), (row.key, row.en, row.ru));
        Assert.NotSame(row, RecordLocalization.GetStringLoc("txt_for_free"));
        // Two calls through Text and two direct ones make four errors. The made-up row is not
        // kept, so each look-up misses, logs and builds a row again.
        Assert.Equal(4, Log.Count(l => l.Level == LogLevel.Error && l.Message == "record is null for strKey=txt_for_free"));
    }

    [Fact]
    public void Without_an_account_the_texts_are_english()
    {
        // Text would set a language, so this test calls GetStringLoc directly and the language
        // stays Unknown, for which getString gives the English text.
        Assert.Equal(Language.Unknown, Account.language);
        Assert.Equal("Yes", RecordLocalization.GetStringLoc("txt_yes").getString());
    }

    [Fact]
    public void A_row_without_english_text_is_empty_in_english_and_the_empty_text_finds_the_first_such_row()
    {
        // The cell between the two bars is the English text, so rows b and c have none. Searching
        // for the empty text passes over a, whose English is "About A", and stops at b.
        strings.Download("txt-about-a|About A|Про А", "txt-about-b||Про Б", "txt-about-c||Про В");
        strings.Load();

        Assert.Equal("txt-about-b", RecordLocalization.GetStringLoc(string.Empty).key);
        Assert.Equal(string.Empty, StringsFixture.Text(string.Empty, Language.English));
        Assert.Equal("Про Б", StringsFixture.Text(string.Empty, Language.Russian));
    }

    [Fact]
    public void A_downloaded_key_shows_its_new_texts_once_the_table_is_ready_and_the_built_in_ones_before()
    {
        strings.Download("txt_settings|Options|Параметры");

        Assert.Equal("Settings", StringsFixture.Text("txt_settings", Language.English));
        strings.Load();

        Assert.Equal("Options", StringsFixture.Text("txt_settings", Language.English));
        Assert.Equal("Параметры", StringsFixture.Text("txt_settings", Language.Russian));
    }

    [Fact]
    public void An_english_text_the_download_no_longer_carries_is_still_found_in_the_built_in_rows()
    {
        strings.Download("txt_settings|Options|Параметры");
        strings.Load();

        // The loaded row has txt_settings as key and "Options" as English, so "Settings" matches
        // neither and the search goes on to the built-in rows. The caller gets the built-in row
        // although its key also has a downloaded one.
        var row = RecordLocalization.GetStringLoc("Settings");

        Assert.Same(RecordLocalization.strsHardcoded.Single(r => r.key == "txt_settings"), row);
    }

    [Fact]
    public void A_key_downloaded_twice_keeps_both_rows_and_answers_with_the_first()
    {
        strings.Download("txt_ok|First|Первый", "txt_ok|Second|Второй");
        strings.Load();

        Assert.Equal(2, RecordLocalization.GetAll()!.Count(row => row.key == "txt_ok"));
        Assert.Equal("First", StringsFixture.Text("txt_ok", Language.English));
    }

    [Fact]
    public void A_look_up_in_a_list_tests_each_row_by_key_then_by_english_text_before_the_next()
    {
        // The first row's English text equals the second row's key. Looking for "txt-2" returns
        // the first row, whereas a search through the keys first and the English texts afterwards
        // would return the second.
        var rows = StringsFixture.Rows("txt-1|txt-2|один", "txt-2|two|два");

        Assert.Same(rows[0], RecordLocalization.GetStringLoc("txt-2", rows));
        Assert.Null(RecordLocalization.GetStringLoc("three", rows));
        // This overload answers null for a miss or a null list; the made-up row comes only from
        // the overload without a list.
        Assert.Null(RecordLocalization.GetStringLoc("txt-1", null));
    }
}
