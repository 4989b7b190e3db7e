/*
 * Checks the reader of tab-separated rows, which hold a key, an English text and a Russian one,
 * together with the escaping that lets a text contain tabs and line breaks. `Escape` and `Parse`
 * must stay inverse to each other.
 */
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Tables;

public sealed class StringRowsFileTests
{
    [Fact]
    public void Rows_keep_their_order_and_escapes_become_the_characters_they_stand_for()
    {
        // The comment and the blank line yield no row, the carriage return is dropped, and an
        // empty middle column is kept as an empty text.
        var rows = StringRowsFile.Parse("# comment\n\ntxt_ok\tOk\tOk\r\ntxt-a\tOne\\ntwo\tОдин\\\\два\nkey-ru-only\t\tТолько\n", "test.tsv");

        Assert.Equal(
            [("txt_ok", "Ok", "Ok"), ("txt-a", "One\ntwo", "Один\\два"), ("key-ru-only", "", "Только")],
            rows);
    }

    [Theory]
    [InlineData("key\tonly two")]
    [InlineData("key\ta\tb\tc")]
    [InlineData("key\tbad \\x escape\tru")]
    public void A_malformed_row_names_its_line(string line)
    {
        var error = Assert.Throws<FormatException>(() => StringRowsFile.Parse("ok\ta\tb\n" + line, "test.tsv"));
        Assert.StartsWith("test.tsv:2:", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("line\nbreak")]
    [InlineData("back\\slash and\ttab")]
    public void Escaping_and_reading_give_back_the_text(string text)
    {
        // An unescaped tab or line break would split this row and fail the column count.
        var rows = StringRowsFile.Parse($"k\t{StringRowsFile.Escape(text)}\tru", "test.tsv");
        Assert.Equal(text, rows[0].English);
    }
}
