/*
 * Pins the defaults of RecordAction, the names and numbers of its states, and the two views of its
 * required tools: the counted RequiredTools and the text from ToString. The tests build records
 * directly and need no engine harness. Both views keep a missing tool list distinct from an empty
 * one.
 */
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tests.Core.Records;

public sealed class RecordActionTests
{
    [Fact]
    public void A_new_row_has_its_defaults_every_flag_off_and_nothing_else_set()
    {
        var action = new RecordAction();

        Assert.Equal(2f, action.radius);
        Assert.Equal(-1f, action.restart_delay);
        Assert.Equal(-1f, action.oncomplete_day_hour);
        Assert.Equal(0f, action.add_stamina);
        Assert.Equal(AvatarSkinType.Undefined, action.award_avatar_skin);
        Assert.Equal(RecordAction.Type.Default, action.actionType);
        var fields = typeof(RecordAction).GetFields();
        // GetFields returns the public fields, so adding or removing one fails here and calls for
        // a look at its default.
        Assert.Equal(40, fields.Length);
        Assert.All(fields.Where(f => f.FieldType == typeof(bool)), f => Assert.False((bool)f.GetValue(action)!, f.Name));
        // Lists and strings start as null, not empty, so code that reads a new row has to allow
        // for that.
        Assert.All(fields.Where(f => !f.FieldType.IsValueType), f => Assert.Null(f.GetValue(action)));
    }

    [Theory]
    [InlineData("Failed", -1)]
    [InlineData("Unavailable", 0)]
    [InlineData("Ready", 1)]
    [InlineData("Done", 2)]
    [InlineData("Restarted", 3)]
    public void The_states_have_their_saved_names_and_numbers(string name, int number) =>
        Assert.Equal(number, (int)Enum.Parse<RecordAction.State>(name));

    [Fact]
    public void RequiredTools_counts_each_tool_in_order_of_first_appearance()
    {
        // Bottle_1 stands on both sides of Jar: its count becomes 2, yet it keeps the first place
        // because it appeared first.
        var action = new RecordAction { required_tools = [ToolType.Bottle_1, ToolType.Jar, ToolType.Bottle_1] };

        var counts = action.RequiredTools!;

        Assert.Equal([new(ToolType.Bottle_1, 2), new KeyValuePair<ToolType, int>(ToolType.Jar, 1)], counts.ToList());
        // The counts are built anew on each read, so two reads give separate objects.
        Assert.NotSame(counts, action.RequiredTools);
    }

    [Fact]
    public void RequiredTools_is_none_without_a_list_and_empty_for_an_empty_list()
    {
        Assert.Null(new RecordAction().RequiredTools);
        Assert.Empty(new RecordAction { required_tools = [] }.RequiredTools!);
    }

    [Theory]
    [InlineData(null, "{id=action-well, required_tool=}")]
    [InlineData(new ToolType[0], "{id=action-well, required_tool=[]}")]
    [InlineData(new[] { ToolType.Bottle_1, ToolType.Bottle_1, ToolType.Jar }, "{id=action-well, required_tool=[Bottle_1,Bottle_1,Jar,]}")]
    public void The_text_names_the_id_and_every_required_tool(ToolType[]? tools, string expected)
    {
        var action = new RecordAction { id = "action-well", required_tools = tools?.ToList() };

        Assert.Equal(expected, action.ToString());
    }
}
