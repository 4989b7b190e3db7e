/*
 * Pins the contents of the static Actions table and the answers its lookups give. Expected values
 * are literal ids, positions and counts, so adding, moving or removing a row can fail a test here
 * although the lookup code is unchanged. Most tests call the static class directly; those on
 * prerequisites first open an EngineHarness, because whether an error gets logged is part of the
 * result they check.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Testing;

namespace Yardling.Game.Tests.Tables;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests sharing this
/// collection cannot overlap while a harness is open.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionsTests
{
    [Fact]
    public void Rows_are_found_by_id_index_and_position_and_unknown_ones_are_none()
    {
        // With 307 rows the valid positions are 0 to 306, so -1 and 307 below probe just outside
        // both ends.
        Assert.Equal(307, Actions.GetActions().Count);
        Assert.Same(Actions.actions_list, Actions.GetActions());
        Assert.Equal("action-underconstruction", Actions.GetAction(0)!.id);
        Assert.Equal("action-time-machine", Actions.GetAction(306)!.id);
        Assert.Null(Actions.GetAction(-1));
        Assert.Null(Actions.GetAction(307));
        Assert.Equal(17, Actions.GetActionIndex("action-dvornik"));
        Assert.Same(Actions.GetAction(17), Actions.GetAction("action-dvornik"));
        Assert.Null(Actions.GetAction("action-nowhere"));
        Assert.Equal(-1, Actions.GetActionIndex("action-nowhere"));
        Assert.Equal(Actions.GetActions().Select(a => a.id), Actions.GetActionsIds());
        // Each call builds a new id list, unlike GetActions, which hands out the table's own list.
        Assert.NotSame(Actions.GetActionsIds(), Actions.GetActionsIds());
    }

    [Theory]
    [InlineData(ToolType.Bottle_1, "action-get-bottle1-1")]
    [InlineData(ToolType.Kop2, "action-phone-nn")]
    [InlineData(ToolType.ScaryTicket, "action-hunter-4")]
    [InlineData(ToolType.Smenka, null)]
    [InlineData(ToolType.Bottle_Milk, null)]
    public void A_tool_leads_to_the_first_row_that_awards_it(ToolType tool, string? action)
    {
        Assert.Equal(action, Actions.GetAction(tool)?.id);
    }

    [Theory]
    [InlineData("dialog-beer-notready", "action-beer")]
    [InlineData("dialog-action-phone", "action-phone-call")]
    [InlineData("dialog1-1", "action-dvornik")]
    [InlineData("dialog-action-phone1-03", "action-phone1-03")]
    [InlineData("dialog-beer2", null)]
    public void A_dialog_leads_to_the_first_row_that_opens_it(string dialog, string? action)
    {
        Assert.Equal(action, Actions.GetActionByDialogId(dialog)?.id);
    }

    [Fact]
    public void Navigation_first_and_last_rows_gates_and_awards_follow_the_table()
    {
        Assert.Equal("action-comp-door-enter", Actions.GetActionByNavigationId("navigation-comp-exit")!.id);
        Assert.Equal("txt-navigation-comp-enter-title", Actions.GetActionByNavigationId("navigation-comp-exit")!.key_title);
        Assert.Null(Actions.GetActionByNavigationId("navigation-nowhere"));
        // The first action is not row 0, which is action-underconstruction, but action-dvornik at
        // index 17.
        Assert.Equal("action-dvornik", Actions.GetFirstAction()!.id);
        Assert.Null(Actions.GetLastAction());

        Assert.Equal(["action-time-machine"], Actions.GetGatesTo("location-99")!.Select(a => a.id));
        Assert.Equal(["action-beer", "action-box-tv-2A", "action-box-tv-2B"], Actions.GetGatesTo("location-2")!.Select(a => a.id));
        // A location without gates gives null rather than an empty list, so callers must check
        // before enumerating.
        Assert.Null(Actions.GetGatesTo("location-3"));

        var total = Actions.GetTotalAward();
        Assert.Equal((330, 0, 0), (total.ingame, total.real, total.special));
        Assert.NotSame(Actions.GetTotalAward(), Actions.GetTotalAward());
    }

    [Fact]
    public void Prerequisites_come_own_first_then_deeper_ones_depth_first()
    {
        using var harness = new EngineHarness(typeof(Actions).Assembly);

        Assert.Equal(
            [
                "action-girls-history-done", "action-paineer-manager-dnevnik", "action-teacher-biology-done",
                "action-flower-water-1", "action-flower-water-2", "action-flower-water-3", "action-flower-water-4", "action-flower-water-5", "action-flower-water-6",
                "action-fill-leyka", "action-engineer",
            ],
            Actions.GetPrevoiusIds("action-exam-history-ready"));
        // Null also stands for a known row without prerequisites; only the missing error line
        // tells this case from an unknown id.
        Assert.Null(Actions.GetPrevoiusIds("action-time-machine"));
        Assert.False(harness.LogContains("no actions found"));
    }

    [Fact]
    public void Prerequisites_of_an_unknown_action_are_none_and_logged()
    {
        using var harness = new EngineHarness(typeof(Actions).Assembly);

        Assert.Null(Actions.GetPrevoiusIds("action-nowhere"));

        Assert.True(harness.LogContains("no actions found for action_id=action-nowhere", Yardling.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Next_ids_are_the_rows_that_wait_for_the_action()
    {
        Assert.Equal(
            ["action-comp-disk-set", "action-comp-girl-print", "action-comp-printer", "action-comp-printer-page"],
            Actions.GetNextIds("action-comp-disk-off"));
        // Here nothing found is an empty list, in contrast to the null of GetPrevoiusIds.
        Assert.Empty(Actions.GetNextIds("action-time-machine"));
    }

    /// <summary>
    /// The third case shows the limit of a single pass: the exam moves behind both its
    /// prerequisites, yet action-fill-leyka stays ahead of action-engineer, a pair that the second
    /// case does swap when given alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "action-engineer", "action-fill-leyka" }, new[] { "action-engineer", "action-fill-leyka" })]
    [InlineData(new[] { "action-fill-leyka", "action-engineer" }, new[] { "action-engineer", "action-fill-leyka" })]
    [InlineData(new[] { "action-exam-history-ready", "action-fill-leyka", "action-engineer" }, new[] { "action-fill-leyka", "action-engineer", "action-exam-history-ready" })]
    [InlineData(new[] { "action-fill-leyka" }, new[] { "action-fill-leyka" })]
    public void Sorting_by_sequence_is_one_pass_that_moves_a_row_behind_its_prerequisite(string[] given, string[] sorted)
    {
        var ids = given.ToList();

        // The list is sorted in place and returned, so the caller's own list changes; the check
        // below reads ids for that reason.
        Assert.Same(ids, Actions.SortBySequence(ids));
        Assert.Equal(sorted, ids);
    }
}
