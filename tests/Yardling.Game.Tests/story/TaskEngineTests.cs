/*
 * Checks how tasks start and finish as the account and the action graph change. A test sets up the
 * account, calls Start to make the engine and hook a counter onto onTasksChanged, then opens
 * locations, performs actions or adds tools, and reads the account's active and done lists back.
 * What is done before Start is seen by the engine's first check, and what is done after it needs a
 * later one. The engine is shared static state, so the class sits in the EngineState collection,
 * whose classes don't run in parallel, and Dispose takes the engine down after each test.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.Tests.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

[Collection(TestCollections.EngineState)]
public sealed class TaskEngineTests : IDisposable
{
    private readonly QuestEngine engine = new();
    /// <summary>
    /// Counts the onTasksChanged calls heard since Start. A test that needs the count for a single
    /// step sets it back to 0 just before that step.
    /// </summary>
    private int announced;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Null means that no task has started yet, while an empty list means that those started have
    /// finished. The tests tell the two apart.
    /// </summary>
    private static List<string>? Active => Account.GetTasksIds();

    private static List<string>? Done => Account.record!.done_tasks_ids;

    private void Start()
    {
        engine.Start();
        // Hooked on after the engine has started, so tasks found by its first check aren't
        // counted.
        TaskEngine.onTasksChanged += () => announced++;
    }

    [Fact]
    public void While_no_task_has_started_there_is_no_task_list()
    {
        Start();

        // With no tasks both getters give null and not an empty list, so a caller has to test for
        // null.
        Assert.Null(TaskEngine.GetActualTasksIds());
        Assert.Null(TaskEngine.GetActualTasks());
        Assert.Null(Active);
        Assert.Equal(0, announced);
    }

    [Fact]
    public void An_open_location_starts_its_task_once_and_the_check_does_not_save()
    {
        Start();
        Account.OpenLocation("location-1");

        TaskEngine.CheckTasksStates();
        // The second check finds nothing new: the id isn't added again and the count stays at 1.
        TaskEngine.CheckTasksStates();

        Assert.Equal(["task-leave-location-1"], Active!);
        Assert.Equal(1, announced);
        // The task is in the account's list in memory but not in the save file, so a check alone
        // doesn't keep it across a restart.
        Assert.DoesNotContain("task-leave-location-1", SaveFile.ReadXml(engine.Harness), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_check_runs_when_the_engine_is_made()
    {
        // Opened before Start, so only the check that runs while the engine is being made can find
        // it.
        Account.OpenLocation("location-1");

        Start();

        Assert.Equal(["task-leave-location-1"], Active!);
    }

    [Fact]
    public void A_stored_state_starts_a_task_and_a_completion_finishes_it_before_the_graph_hears_of_it()
    {
        Start();
        // No check is called by hand here: storing the state in the graph is enough to start the
        // task.
        Graph.SetActionState("action-alkoman-lying-first", State.Done);
        Assert.Equal(["task-call-03"], Active!);

        // The new state goes straight to the task engine and the graph still says Ready. The task
        // can therefore only have finished because of the state passed in.
        TaskEngine.OnActionStateChanged(new RecordActionState { action_id = "action-call-03", state = State.Done });

        Assert.Equal(State.Ready, StateOf("action-call-03"));
        Assert.Equal(["task-call-03"], Done!);
        Assert.Empty(Active!);
    }

    [Fact]
    public void A_failure_can_finish_one_task_and_start_the_next_in_one_check_announced_once()
    {
        Start();
        Perform("action-skakalka", success: true);
        Assert.Contains("task-find-girl", Active!);
        // Performing the action has already announced a task, so the count is cleared to measure
        // the next call alone.
        announced = 0;

        // This one failure ends task-find-girl and starts task-get-book. Both changes belong to
        // one check, so listeners are called once and not twice.
        TaskEngine.OnActionStateChanged(new RecordActionState { action_id = "action-get-bag", state = State.Failed });

        Assert.Equal(["task-find-girl"], Done!);
        Assert.Equal(["task-get-book"], Active!);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void A_condition_on_a_failure_holds_only_while_the_failure_is_seen()
    {
        Start();

        Perform("action-get-book", success: false);
        // A failed action goes back to Ready in the graph, so the failure can be seen only while
        // it is being reported.
        Assert.Equal(State.Ready, StateOf("action-get-book"));
        // Clearing the list drops what the failure started. If the condition still held, the next
        // check would start the task again and the list would not stay null.
        Account.record!.tasks_ids = null;
        TaskEngine.CheckTasksStates();

        Assert.Null(Active);
    }

    [Fact]
    public void The_third_bundle_of_waste_paper_completes_its_task_as_it_is_picked_up()
    {
        Start();
        Perform("action-get-book", success: false);
        Assert.Equal(["task-get-makulatura"], Active!);

        for (var bundle = 1; bundle <= 3; bundle++)
        {
            // Asserted before each bundle, with 0, 1 and 2 of them held, so a task that finished
            // too early would fail here.
            Assert.Equal(["task-get-makulatura"], Active!);
            Account.AddTool(new ToolReport(ToolType.Makulatura, Vector3.Zero, false, false), true);
        }

        Assert.Equal(["task-get-makulatura"], Done!);
    }

    [Fact]
    public void Reaching_the_next_location_finishes_the_waste_paper_task_by_force()
    {
        Start();
        Perform("action-get-book", success: false);

        Account.OpenLocation("location-4");
        TaskEngine.CheckTasksStates();

        Assert.Contains("task-get-makulatura", Done!);
        // No bundle was ever picked up, so the task can't have finished by its tools. The open
        // location alone has forced it.
        Assert.Equal(0, Account.GetToolsCount(ToolType.Makulatura));
    }

    [Theory]
    [InlineData(new ToolType[0], false)]
    [InlineData(new[] { ToolType.ScaryVial }, false)]
    [InlineData(new[] { ToolType.ScaryVial, ToolType.MilkPack }, true)]
    public void A_task_with_two_start_parts_needs_the_failure_and_the_tools_in_one_check(ToolType[] held, bool started)
    {
        Start();
        foreach (var tool in held)
        {
            // These tools are held before the failure, which is the only moment when both start
            // parts can hold together.
            Account.AddTool(tool, false);
        }

        Perform("action-milk-n-vial", success: false);
        // Both tools are handed over after the failure, so by the end they are held in all three
        // cases. Only the case that had both at the time of the failure may have started the task.
        Account.AddTool(ToolType.MilkPack, true);
        Account.AddTool(ToolType.ScaryVial, true);

        // Active is null if nothing has started, and the comparison with true turns that into
        // false.
        Assert.Equal(started, Active?.Contains("task-find-brackweln-nii") == true);
    }

    [Fact]
    public void The_task_list_is_the_account_list_in_table_order_with_unknown_ids_first()
    {
        // The list is planted before Start, with two ids the task table doesn't have placed
        // between known ones and out of table order.
        Account.record!.tasks_ids = ["task-get-book", "task-old-2", "task-call-03", "task-old-1"];
        Start();
        var list = Account.record.tasks_ids;

        var ids = TaskEngine.GetActualTasksIds();

        // The getter hands out the account's own list, sorted in place. A caller that changes it
        // changes the account.
        Assert.Same(list, ids);
        // Unknown ids move to the front and keep their order, old-2 before old-1. The known ones
        // follow in table order, so task-call-03 comes before task-get-book.
        Assert.Equal(["task-old-2", "task-old-1", "task-call-03", "task-get-book"], list);
        // Unknown ids have no task to return, so this list has two entries while the id list has
        // four.
        Assert.Equal(["task-call-03", "task-get-book"], TaskEngine.GetActualTasks()!.Select(task => task.id));
    }

    [Fact]
    public void A_task_both_complete_and_forced_is_done_once_and_never_starts_again()
    {
        Start();
        Account.OpenLocation("location-2");
        TaskEngine.CheckTasksStates();
        Assert.Contains("task-find-brackwel", Active!);

        Perform("action-brackweln-1", success: true);
        Perform("action-skakalka", success: true);
        TaskEngine.CheckTasksStates();

        // Single fails on a second entry as well as on none, so a task that meets both ways of
        // finishing must be written down once.
        Assert.Single(Done!, id => id == "task-find-brackwel");
        Assert.DoesNotContain("task-find-brackwel", Active!);
    }

    [Fact]
    public void A_listener_that_reads_the_list_nests_a_check_that_settles()
    {
        Start();
        var lists = new List<List<string>>();
        // The list is copied because the getter returns the live one, which later checks would
        // change under the test. Reading it also runs a check inside the announcement.
        TaskEngine.onTasksChanged += () => lists.Add([.. TaskEngine.GetActualTasksIds()!]);
        Account.OpenLocation("location-1");
        Account.OpenLocation("location-2");

        TaskEngine.CheckTasksStates();

        Assert.Equal(1, announced);
        // The listener ran once and saw only the new task. With both locations open,
        // task-leave-location-1 started and finished within the same check, so it never reached
        // the listener's list.
        Assert.Equal([["task-find-brackwel"]], lists);
        Assert.Equal(["task-leave-location-1"], Done!);
    }

    [Fact]
    public void A_second_engine_is_refused()
    {
        Start();
        var first = TaskEngine;

        // A second Init keeps the first instance and logs an error. It doesn't throw.
        TasksManager.Init();

        Assert.Same(first, TaskEngine);
        Assert.True(engine.Harness.LogContains("TasksManager.Instance already exists", LogLevel.Error));
    }

    /// <summary>
    /// The two flags are the expected results of IsComplete and IsForcedComplete. With no parts,
    /// nothing is left unmet and nothing is met, hence true and false. An action the graph lacks
    /// counts as done, so it satisfies both.
    /// </summary>
    public static TheoryData<string, RecordTasksRequirements?, bool, bool> Conditions => new()
    {
        // A new game's graph with "location-1" open and nothing held; the extra state has
        // "action-dvornik", which the graph holds Ready, Failed.
        { "no condition", null, true, false },
        { "a condition without parts", new RecordTasksRequirements(), true, false },
        { "an action the graph lacks", new RecordTasksRequirements { actions_done = ["action-nowhere"] }, true, true },
        { "an action not done", new RecordTasksRequirements { actions_done = ["action-dvornik"] }, false, false },
        { "an action not done, an open location", new RecordTasksRequirements { actions_done = ["action-dvornik"], locations_open = ["location-1"] }, false, true },
        { "the failure of the extra state", new RecordTasksRequirements { actions_failed = ["action-dvornik"] }, true, true },
        { "a failure the graph holds ready", new RecordTasksRequirements { actions_failed = ["action-get-clothes"] }, false, false },
        { "a tool not held", new RecordTasksRequirements { tools = new() { [ToolType.Vodka] = 1 } }, false, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Complete_needs_every_part_and_forced_needs_one(string what, RecordTasksRequirements? reqs, bool complete, bool forced)
    {
        // Only labels the case in the test output.
        _ = what;
        Account.OpenLocation("location-1");
        Start();
        var extra = new RecordActionState { action_id = "action-dvornik", state = State.Failed };

        // The extra state outranks the graph: action-dvornik is Ready there, yet its failure
        // counts as seen.
        Assert.Equal((complete, forced), (TasksManager.IsComplete(reqs, extra), TasksManager.IsForcedComplete(reqs, extra)));
    }
}
