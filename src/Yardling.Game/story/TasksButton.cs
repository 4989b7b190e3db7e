using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Game.UI;

namespace Yardling.Game.Story;

/// <summary>
/// The HUD button that opens the task list. Its indicator draws the eye when a task has appeared
/// that the button has not taken note of; a tap, or a change that only finishes tasks, calms it.
/// </summary>
public class TasksButton : Behaviour
{
    private const string TriggerFocus = "focus";
    private const string TriggerIdle = "idle";

    /// <summary>The indicator's animator; without one the button shows nothing new.</summary>
    public Animator? indicator;

    /// <summary>The task ids the button last took note of: its own copy, none until it starts.</summary>
    public List<string>? tasksIds;

    public void SetTaskIds(List<string>? ids)
    {
        tasksIds ??= [];
        tasksIds.Clear();
        if (ids is not null)
        {
            tasksIds.AddRange(ids);
        }
    }

    public void SetIndicatorOn(bool isOn) => indicator.Live()?.SetTrigger(isOn ? TriggerFocus : TriggerIdle);

    /// <summary>Tasks started or finished: the indicator goes on when one of the current tasks is new to the button.</summary>
    public void OnTasksChanged()
    {
        var ids = TasksManager.Instance?.GetActualTasksIds() ?? [];
        var known = tasksIds;
        SetIndicatorOn(known is null || ids.Exists(id => !known.Contains(id)));
        SetTaskIds(ids);
    }

    /// <summary>The player taps the button: everything is noted and the task list opens, unless it is open.</summary>
    public void OnTap()
    {
        SetTaskIds(TasksManager.Instance?.GetActualTasksIds());
        SetIndicatorOn(false);
        if (MenuTasks.Instance is { isOn: false } list)
        {
            list.SwitchOn();
        }
    }

    protected override void Start()
    {
        SetTaskIds(TasksManager.Instance?.GetActualTasksIds());
        OnTasksChanged();
        if (TasksManager.Instance is { } tasks)
        {
            tasks.onTasksChanged += OnTasksChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (TasksManager.Instance is { } tasks)
        {
            tasks.onTasksChanged -= OnTasksChanged;
        }
    }
}
