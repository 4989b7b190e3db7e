/*
 * Checks the task lookups by id and position, then reads a few tasks closely to show that their
 * conditions reach the records intact. The expected values are copied from the real table, so a
 * change to those rows must be repeated here.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Tables;

public sealed class TasksTests
{
    [Fact]
    public void Tasks_are_found_by_id_and_position_and_unknown_ones_are_none()
    {
        // Positions count from 0. An unknown id gives -1 as a position but null as a task.
        Assert.Equal(0, Tasks.GetTaskIndex("task-call-03"));
        Assert.Equal(76, Tasks.GetTaskIndex("task-use-time-machine"));
        Assert.Equal(-1, Tasks.GetTaskIndex("task-nowhere"));
        Assert.Null(Tasks.GetTask("task-nowhere"));
        Assert.Same(Tasks.list[6], Tasks.GetTask("task-get-makulatura"));
        Assert.Same(Tasks.list, Tasks.GetTasks());
    }

    [Fact]
    public void A_task_keeps_every_part_of_its_conditions()
    {
        var brackwel = Tasks.GetTask("task-find-brackweln-nii")!;
        // The same action opens this task by failing and completes it by being done. Parts that
        // are not set stay null, not empty.
        Assert.Equal(["action-milk-n-vial"], brackwel.required_to_start!.actions_failed);
        Assert.Equal(new Dictionary<ToolType, int> { [ToolType.ScaryVial] = 1, [ToolType.MilkPack] = 1 }, brackwel.required_to_start.tools);
        Assert.Null(brackwel.required_to_start.actions_done);
        Assert.Equal(["action-milk-n-vial"], brackwel.required_to_complete!.actions_done);
        Assert.Null(brackwel.forced_to_complete);

        var paper = Tasks.GetTask("task-get-makulatura")!;
        Assert.Equal(new Dictionary<ToolType, int> { [ToolType.Makulatura] = 3 }, paper.required_to_complete!.tools);
        Assert.Equal(["location-4"], paper.forced_to_complete!.locations_open);

        // The comparison covers order as well as content.
        Assert.Equal(
            ["action-kolbasa-get", "action-milk-get", "action-potato-get", "action-bread-get"],
            Tasks.GetTask("task-veteran-food")!.required_to_start!.actions_done);
    }
}
