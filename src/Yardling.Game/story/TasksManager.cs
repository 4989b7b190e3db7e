using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Story;

/// <summary>
/// The task engine: starts every task of the table whose start condition holds and finishes every
/// active one whose completion or forcing condition holds. It keeps no state of its own: the
/// active and done task ids are the account's. It checks after every stored action state, every
/// inventory change and every read of the task list.
/// </summary>
public class TasksManager
{
    private TasksManager()
    {
        var graph = ActionsManager.Instance ?? throw new InvalidOperationException("the task engine is made before the action graph");
        CheckTasksStates();
        graph.onActionStateChanged += OnActionStateChanged;
        Account.onToolsChanged += OnToolsChanged;
    }

    public delegate void OnTasksChanged();

    public static TasksManager? Instance { get; private set; }

    /// <summary>A check started or finished at least one task.</summary>
    public event OnTasksChanged? onTasksChanged;

    public static void Init()
    {
        if (Instance is not null)
        {
            Log.Error("TasksManager.Instance already exists");
            return;
        }

        Instance = new TasksManager();
    }

    /// <summary>
    /// Whether every listed action is in the state: the extra state stands for its own action (a
    /// completion the graph has not heard of yet); an action without a node counts as met.
    /// </summary>
    public static bool IsOk(List<string>? action_ids, RecordAction.State state, RecordActionState? extra_state)
    {
        if (action_ids is null)
        {
            return true;
        }

        foreach (var id in action_ids)
        {
            var actual = extra_state is not null && extra_state.action_id == id
                ? extra_state
                : ActionsManager.Instance?.GetActionState(id);
            if (actual is not null && actual.state != state)
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsOkLocations(List<string>? location_ids) =>
        location_ids is null || location_ids.TrueForAll(Account.IsLocationOpen);

    public static bool IsOkTools(Dictionary<ToolType, int>? tools) =>
        tools is null || tools.All(tool => Account.GetToolsCount(tool.Key) >= tool.Value);

    /// <summary>Every present part holds; no condition at all holds too.</summary>
    public static bool IsComplete(RecordTasksRequirements? reqs, RecordActionState? extra_state) =>
        reqs is null
        || (IsOk(reqs.actions_done, RecordAction.State.Done, extra_state)
            && IsOk(reqs.actions_failed, RecordAction.State.Failed, extra_state)
            && IsOkLocations(reqs.locations_open)
            && IsOkTools(reqs.tools));

    /// <summary>Some present part holds; no condition never does.</summary>
    public static bool IsForcedComplete(RecordTasksRequirements? reqs, RecordActionState? extra_state) =>
        reqs is not null
        && ((reqs.actions_done is not null && IsOk(reqs.actions_done, RecordAction.State.Done, extra_state))
            || (reqs.actions_failed is not null && IsOk(reqs.actions_failed, RecordAction.State.Failed, extra_state))
            || (reqs.locations_open is not null && IsOkLocations(reqs.locations_open))
            || (reqs.tools is not null && IsOkTools(reqs.tools)));

    public void CheckTasksStates() => CheckTasksStates(null);

    /// <summary>
    /// Starts the tasks whose start condition holds, in table order, then finishes the active ones
    /// that are complete or forced (also those just started), and announces a change once.
    /// </summary>
    public void CheckTasksStates(RecordActionState? extra_state)
    {
        var started = false;
        foreach (var task in Tasks.list)
        {
            var id = task.id!;
            if (!Account.IsTaskDone(id) && !Account.HasTask(id) && IsComplete(task.required_to_start, extra_state))
            {
                Account.AddTask(id);
                started = true;
            }
        }

        var finished = new List<string>();
        var active = Account.GetTasksIds();
        if (active is not null)
        {
            foreach (var id in active)
            {
                var task = Tasks.GetTask(id);
                if (!finished.Contains(id) && task is not null
                    && (IsComplete(task.required_to_complete, extra_state) | IsForcedComplete(task.forced_to_complete, extra_state)))
                {
                    finished.Add(id);
                }
            }

            foreach (var id in finished)
            {
                Account.DoneTask(id);
            }
        }

        if (started || finished.Count > 0)
        {
            onTasksChanged?.Invoke();
        }
    }

    /// <summary>A stored action state, or an action's own completion before the graph hears of it.</summary>
    public void OnActionStateChanged(RecordActionState? state) => CheckTasksStates(state);

    public void OnToolsChanged(ToolReport? report) => CheckTasksStates(null);

    /// <summary>
    /// Checks, then puts the account's own list of active tasks in table order (ids the table lacks
    /// first, in the order they had) and returns it; none while the account has no such list.
    /// </summary>
    public List<string>? GetActualTasksIds()
    {
        CheckTasksStates(null);
        var ids = Account.GetTasksIds();
        if (ids is null)
        {
            return null;
        }

        var inTableOrder = ids.OrderBy(Tasks.GetTaskIndex).ToList();
        ids.Clear();
        ids.AddRange(inTableOrder);
        return ids;
    }

    /// <summary>The active tasks in table order, leaving out ids the table lacks.</summary>
    public List<RecordTask>? GetActualTasks() =>
        GetActualTasksIds()?.Select(Tasks.GetTask).OfType<RecordTask>().ToList();

    [ResetsStaticState]
    internal static void ResetStatics() => Instance = null;
}
