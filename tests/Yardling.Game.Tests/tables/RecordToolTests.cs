/*
 * Checks the tool catalogue: the order of its rows, the lookups that find a tool, and the inputs
 * that find none. `GetTool` takes an enum value, a plain number or a visual id, and all three must
 * return the same instance, not equal copies.
 */
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tests.Tables;

public sealed class RecordToolTests
{
    [Fact]
    public void The_catalogue_holds_every_tool_once_in_table_order()
    {
        // The order is the table's own and not numeric: 14 stands before 13, and 109 before 108.
        // Sorting the rows by number would fail here.
        int[] tableOrder =
        [
            10, 11, 12, 14, 13, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28,
            101, 102, 103, 104, 105, 106, 107, 109, 108, 110, 111, 112, 113, 114, 115, 116, 117, 118, 119, 120, 121,
            123, 127, 122, 124, 126, 125, 128, 129, 130, 131, 132, 133, 134, 135, 136, 137, 138, 139, 140, 141, 142,
            144, 145, 146, 143, 147, 148, 149, 150, 151, 152, 153, 154, 155, 156, 157, 158, 159, 160, 161,
        ];

        Assert.Equal(tableOrder, RecordTool.tools.Select(tool => (int)tool.type));
        // Positions 3 and 4 hold the swapped pair, numbers 14 and 13.
        Assert.Equal(ToolType.ScaryKeyPioneer, RecordTool.tools[3].type);
        Assert.Equal(ToolType.ScaryHeart, RecordTool.tools[4].type);
        // The list above has 80 numbers, so 80 distinct visual ids mean that no two tools share
        // one and a lookup by visual id has a single answer.
        Assert.Equal(80, RecordTool.tools.Select(tool => tool.visual).Distinct().Count());
        Assert.All(RecordTool.tools, tool => Assert.StartsWith("tool-", tool.visual, StringComparison.Ordinal));
        // Two reads must give the same list, so `tools` may not build a new one on each access.
        Assert.Same(RecordTool.tools, RecordTool.tools);
    }

    /// <summary>
    /// Visual ids can't be derived from the enum names by one rule: `ShporaMath` loses its second
    /// word, `Bottle_Milk` gains a hyphen, and `E` keeps its capital.
    /// </summary>
    [Theory]
    [InlineData(ToolType.ScaryVantuzS, "tool-scary-vantuz-silver")]
    [InlineData(ToolType.ShporaMath, "tool-shpora")]
    [InlineData(ToolType.KeyTool, "tool-keytool")]
    [InlineData(ToolType.MushroomTea, "tool-mushroomtea")]
    [InlineData(ToolType.E, "tool-E")]
    [InlineData(ToolType.Bottle_Milk, "tool-bottle-milk")]
    [InlineData(ToolType.KeysBrelok, "tool-keys-brelok")]
    [InlineData(ToolType.PagePrinted, "tool-pageprinted")]
    [InlineData(ToolType.MilkPack, "tool-milkpack")]
    public void A_tool_is_found_by_type_and_number_with_its_visual_id(ToolType type, string visual)
    {
        var byType = RecordTool.GetTool(type);

        Assert.Equal(visual, byType!.visual);
        Assert.Same(byType, RecordTool.GetTool((int)type));
        Assert.Same(byType, RecordTool.GetTool(visual));
    }

    [Fact]
    public void The_description_key_follows_the_visual_id_with_its_capital()
    {
        Assert.Equal("txt-about-tool-E", RecordTool.GetTool(131)!.key_about);
        Assert.Equal("txt-about-tool-jar", RecordTool.GetTool(ToolType.Jar)!.key_about);
    }

    /// <summary>
    /// Numbers are matched against rows and not used as list positions, so 0 finds nothing although
    /// the list has a first element. 29 and 162 lie just past the runs ending at 28 and 161.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    [InlineData(162)]
    [InlineData(29)]
    [InlineData(-1)]
    public void Numbers_without_a_row_find_nothing(int number) => Assert.Null(RecordTool.GetTool(number));

    /// <summary>
    /// An enum variable can hold a number that has no name, such as 100 here, and the lookup must
    /// answer null for it too.
    /// </summary>
    [Theory]
    [InlineData(ToolType.NONE)]
    [InlineData(ToolType.UNKNOWN)]
    [InlineData((ToolType)100)]
    public void Tools_without_a_row_find_nothing(ToolType type) => Assert.Null(RecordTool.GetTool(type));

    [Theory]
    [InlineData("TOOL-JAR")]
    [InlineData("tool-e")]
    [InlineData("tool-jar ")]
    [InlineData("")]
    public void A_visual_id_must_match_exactly(string visual) => Assert.Null(RecordTool.GetTool(visual));
}
