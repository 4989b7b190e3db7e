using Yardling.Game.Story;

namespace Yardling.Game.UI;

/// <summary>The hint at the tasks button: shown only while it is required and the player has tasks.</summary>
public class TutorTasks : Tutor
{
    public bool hasTasks;

    public override void ShowVisual(bool isVisible) => base.ShowVisual(isVisible && hasTasks);

    /// <summary>The task list changed: the hint shows or hides with it.</summary>
    public void OnTasksChanged()
    {
        hasTasks = TasksManager.Instance?.GetActualTasksIds() is { Count: > 0 };
        ShowVisual(isActive);
    }

    protected override void Init()
    {
        OnTasksChanged();
        if (TasksManager.Instance is { } tasks)
        {
            tasks.onTasksChanged += OnTasksChanged;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (TasksManager.Instance is { } tasks)
        {
            tasks.onTasksChanged -= OnTasksChanged;
        }
    }
}
