/*
 * Guards the task table as a whole, mostly by counting its conditions instead of naming tasks.
 * `Kind` turns a requirement into a label of the parts it sets, and the tests group and count
 * those labels, so one moved condition shows up as a changed total. A final pass checks that the
 * actions and locations named by the conditions exist.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.Tests.Story;

namespace Yardling.Game.Tests.Tables;

/// <summary>The task table as designed: 77 tasks with their conditions in the designed numbers.</summary>
public sealed class TaskTableShapeTests
{
    /// <summary>
    /// Shared by the tests here, which only read it.
    /// </summary>
    private static readonly List<RecordTask> Table = Tasks.GetTasks();

    [Fact]
    public void Every_task_has_a_start_and_a_completion_and_twelve_can_be_forced()
    {
        Assert.Equal(77, Table.Count);
        Assert.Equal(77, Table.Select(t => t.id).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Table, t => Assert.NotNull(t.required_to_start));
        Assert.All(Table, t => Assert.NotNull(t.required_to_complete));
        Assert.Equal(12, Table.Count(t => t.forced_to_complete is not null));
        // The two metal sets share one title key; the other tasks' keys are `txt-` plus the task
        // id.
        Assert.All(Table, t => Assert.Equal(
            t.id is "task-metall-1-set" or "task-metall-2-set" ? "txt-task-metall-set" : "txt-" + t.id, t.title_key));
    }

    [Fact]
    public void Conditions_are_made_of_the_designed_parts()
    {
        // The start labels add up to the whole table, 46 + 18 + 8 + 4 + 1 = 77, and so do the
        // completion labels, 62 + 1 + 6 + 8 = 77. Adding a task therefore means raising one number
        // in each.
        Assert.Equal(new Dictionary<string, int> { ["done"] = 46, ["failed"] = 18, ["open"] = 8, ["holds"] = 4, ["failed+holds"] = 1 },
            Table.GroupBy(t => Kind(t.required_to_start!)).ToDictionary(g => g.Key, g => g.Count()));
        Assert.Equal(new Dictionary<string, int> { ["done"] = 62, ["failed"] = 1, ["open"] = 6, ["holds"] = 8 },
            Table.GroupBy(t => Kind(t.required_to_complete!)).ToDictionary(g => g.Key, g => g.Count()));
        Assert.Equal(new Dictionary<string, int> { ["open"] = 10, ["done"] = 2 },
            Table.Where(t => t.forced_to_complete is not null).GroupBy(t => Kind(t.forced_to_complete!)).ToDictionary(g => g.Key, g => g.Count()));
        // `Single` looks at one list only, so the `Kind` checks are needed to rule out tasks that
        // also ask for locations, tools or failed actions.
        Assert.Equal(40, Table.Count(t => Single(t.required_to_start!.actions_done) && Single(t.required_to_complete!.actions_done)
            && Kind(t.required_to_start!) == "done" && Kind(t.required_to_complete!) == "done"));
        Assert.Equal(13, Table.Count(t => Single(t.required_to_start!.actions_failed) && Kind(t.required_to_start!) == "failed"
            && Single(t.required_to_complete!.actions_done) && Kind(t.required_to_complete!) == "done"));
        // This names the one task behind the `failed` count of 1 among the completions above.
        Assert.Equal("task-find-girl", Assert.Single(Table, t => t.required_to_complete!.actions_failed is not null).id);
    }

    [Fact]
    public void Every_task_names_actions_of_the_action_table_and_locations_of_the_plan()
    {
        var locations = StoryData.Plan.Locations.Select(l => l.Id).ToHashSet(StringComparer.Ordinal);
        // `OfType` also drops nulls, which matters because 65 of the 77 tasks have no forced
        // completion.
        foreach (var part in Table.SelectMany(t => new[] { t.required_to_start, t.required_to_complete, t.forced_to_complete }).OfType<RecordTasksRequirements>())
        {
            Assert.All((part.actions_done ?? []).Concat(part.actions_failed ?? []), id => Assert.NotNull(Actions.GetAction(id)));
            Assert.All(part.locations_open ?? [], id => Assert.Contains(id, locations));
        }
    }

    /// <summary>
    /// A null list counts as not single, since comparing a null count with 1 gives false.
    /// </summary>
    private static bool Single(List<string>? ids) => ids?.Count == 1;

    /// <summary>
    /// A part is labelled when its list is not null, even if it is empty. The order is fixed, so
    /// failed actions plus tools give `failed+holds`, and a requirement with no parts gives an
    /// empty label.
    /// </summary>
    private static string Kind(RecordTasksRequirements r) => string.Join("+", new[]
    {
        r.actions_done is null ? null : "done", r.actions_failed is null ? null : "failed", r.locations_open is null ? null : "open", r.tools is null ? null : "holds",
    }.OfType<string>());
}
