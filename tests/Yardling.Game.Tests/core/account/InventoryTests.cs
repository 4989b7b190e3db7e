/*
 * Checks the inventory as a list with one entry per unit, where two bottles are two entries. Each
 * test adds or removes tools through Account's overloads and compares the list with two side
 * effects: what onToolsChanged raised, gathered in events, and the Info lines of the log. The list
 * does not exist until something is added, and several tests rest on the difference between no
 * list and an empty one.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

[Collection(TestCollections.EngineState)]
public sealed class InventoryTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();
    private readonly List<string> events = [];

    public InventoryTests()
    {
        Account.Init();
        // A change announced without a report arrives as null and is noted as the text "null", so
        // the number of entries is the number of announcements.
        Account.onToolsChanged += report => events.Add(report?.ToString() ?? "null");
    }

    public void Dispose() => harness.Dispose();

    private List<string> InfoLines => [.. harness.Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message)];

    [Fact]
    public void Units_are_entries_added_and_removed_one_at_a_time()
    {
        Account.AddTool(ToolType.Bottle_1, true);
        Account.AddTool(ToolType.Bottle_1, true);
        Assert.Equal(2, Account.GetToolsCount(ToolType.Bottle_1));

        Account.RemoveTool(ToolType.Bottle_1, true);

        Assert.Equal(1, Account.GetToolsCount(ToolType.Bottle_1));
        // Two additions and one removal, each announced by its own event; only the removal also
        // writes a log line.
        Assert.Equal(["null", "null", "null"], events);
        Assert.Equal(["Bottle_1 was removed"], InfoLines);
    }

    /// <summary>
    /// The string only labels the row in the test results.
    /// </summary>
    [Theory]
    [InlineData("remove silently", false)]
    [InlineData("remove with report", true)]
    public void Removing_a_tool_that_is_not_held_does_nothing_at_all(string _, bool report)
    {
        Account.AddTool(ToolType.Jar, false);

        Account.RemoveTool(ToolType.Ski, report);

        Assert.Empty(events);
        Assert.Empty(harness.Log);
        Assert.Equal([ToolType.Jar], Account.GetTools());
    }

    /// <summary>
    /// With 3 held the call returns 3 and logs the count. With none held it returns 0 and logs
    /// nothing, but still raises its one event.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(3, 3, "Jar was removed 3 times")]
    public void Removing_all_of_a_tool_counts_them_and_always_announces_a_bulk_change(int held, int removed, string log)
    {
        for (var i = 0; i < held; i++)
        {
            Account.AddTool(ToolType.Jar, false);
        }

        Account.AddTool(ToolType.Ski, false);

        Assert.Equal(removed, Account.RemoveAllTool(ToolType.Jar));
        Assert.Equal(["null"], events);
        Assert.Equal(log.Length == 0 ? [] : [log], InfoLines);
        Assert.Equal([ToolType.Ski], Account.GetTools());
    }

    /// <summary>
    /// An unheld tool raises nothing and logs nothing; a held one raises the report with
    /// remove=True.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], "")]
    [InlineData(true, new[] { "{tool=Vodka, pos=(1.00, 2.00, 3.00), isScreenPos=False, remove=True}" }, "Vodka was removed")]
    public void A_removal_report_is_marked_as_a_removal_and_raised_only_for_a_unit_that_was_held(bool held, string[] raised, string log)
    {
        if (held)
        {
            Account.AddTool(ToolType.Vodka, false);
        }

        var report = new ToolReport(ToolType.Vodka, new Vector3(1f, 2f, 3f), false, false);

        Account.RemoveTool(report);

        // The flag is set on the caller's own object in both rows, even when no unit was there to
        // remove, so it does not prove that something was taken.
        Assert.True(report.remove);
        Assert.Equal(raised, events);
        Assert.Equal(log.Length == 0 ? [] : [log], InfoLines);
    }

    [Fact]
    public void An_award_report_reaches_the_handlers_as_it_was_given()
    {
        var report = new ToolReport(ToolType.Ski, new Vector3(4f, 5f, 0f), true, false);
        ToolReport? seen = null;
        Account.onToolsChanged += r => seen = r;

        Account.AddTool(report, true);
        // A null report is ignored: the single event and the single Ski come from the call before
        // it. The cast picks the overload.
        Account.AddTool((ToolReport?)null, true);

        Assert.Same(report, seen);
        Assert.Single(events);
        Assert.Equal([ToolType.Ski], Account.GetTools());
    }

    [Fact]
    public void A_set_of_tools_is_added_count_by_count_in_its_order_with_one_announcement()
    {
        // A null set neither raises an event nor creates the list, which stays null.
        Account.AddTool((Dictionary<ToolType, int>?)null);
        Assert.Empty(events);
        Assert.Null(Account.GetTools());

        // An empty set does raise an event, so together with the next call there are two, while
        // the three units of that call share one.
        Account.AddTool(new Dictionary<ToolType, int>());
        Account.AddTool(new Dictionary<ToolType, int> { [ToolType.Jar] = 2, [ToolType.Ski] = 1 });

        Assert.Equal(["null", "null"], events);
        Assert.Equal([ToolType.Jar, ToolType.Jar, ToolType.Ski], Account.GetTools());
    }

    [Fact]
    public void Without_an_inventory_list_no_set_of_tools_is_held_not_even_an_empty_one()
    {
        // A null set asks for nothing and counts as held even with no list, but the empty set on
        // the next line does not.
        Assert.True(Account.HasTools(null));
        Assert.False(Account.HasTools([]));

        // Adding and then removing a unit leaves an empty list instead of none, which turns the
        // answer for an empty set to true.
        Account.AddTool(ToolType.Jar, false);
        Account.RemoveTool(ToolType.Jar, false);

        Assert.True(Account.HasTools([]));
        Assert.False(Account.HasTool(ToolType.Jar));
    }

    /// <summary>
    /// The count held must reach the count needed: 2 for 2 is enough, 1 for 2 is not, although the
    /// Ski is there in each row.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void A_set_of_tools_is_held_when_every_tool_is_there_often_enough(int jarsHeld, int jarsNeeded, bool held)
    {
        for (var i = 0; i < jarsHeld; i++)
        {
            Account.AddTool(ToolType.Jar, false);
        }

        Account.AddTool(ToolType.Ski, false);

        Assert.Equal(held, Account.HasTools(new Dictionary<ToolType, int> { [ToolType.Ski] = 1, [ToolType.Jar] = jarsNeeded }));
    }

    [Fact]
    public void The_tool_log_lists_every_unit_or_says_there_is_no_list()
    {
        // Nothing has been added yet, so the log says NULL in place of an empty list.
        Account.LogTools("before: ");
        Account.AddTool([ToolType.Jar, ToolType.Ski, ToolType.Jar]);
        Account.LogTools("after: ");

        Assert.Equal(["before: ACCOUNT.tools: NULL", "after: ACCOUNT.tools: Jar, Ski, Jar, "], InfoLines);
    }

    [Fact]
    public void A_list_of_tools_is_taken_unit_by_unit_with_one_announcement()
    {
        Account.AddTool([ToolType.Jar, ToolType.Jar, ToolType.Ski]);
        // Drops the event raised by the addition, so the one left at the end belongs to
        // RemoveTools.
        events.Clear();

        // One Jar named takes one of the two held. Vodka is not held and is passed over without
        // stopping the call or raising an event of its own.
        Account.RemoveTools([ToolType.Jar, ToolType.Vodka]);

        Assert.Equal([ToolType.Jar, ToolType.Ski], Account.GetTools());
        Assert.Equal(["null"], events);
    }
}
