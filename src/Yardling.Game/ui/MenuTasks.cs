using Yardling.Engine.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;

namespace Yardling.Game.UI;

/// <summary>
/// The task list: the player's current tasks, numbered, in the order of the task table. The rows
/// are drawn again at every opening; rows are copies of a template row, kept for reuse, and rows
/// beyond the current tasks are hidden.
/// </summary>
public class MenuTasks : Menu
{
    private static MenuTasks? instance;

    public MenuTasksItem? itemTemplate;

    /// <summary>The rows made so far; made on first use.</summary>
    public List<MenuTasksItem>? items;

    /// <summary>The first task list registered; absent once it is destroyed.</summary>
    public static MenuTasks? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>
    /// Opens, then draws the current tasks (also when the popup was already open or busy). The
    /// list once open, the hint at the tasks button has taught what it shows.
    /// </summary>
    public override void SwitchOn()
    {
        base.SwitchOn();
        itemTemplate.Live()?.GameObject.SetActive(false);
        Redraw();
        if (isOn)
        {
            TutorManager.Instance?.DoneTutor(TutorType.TaskButton);
        }
    }

    /// <summary>Shows the current tasks, one row each, numbered from 1.</summary>
    public void Redraw()
    {
        var tasks = TasksManager.Instance?.GetActualTasks() ?? [];
        items ??= [];
        for (var index = 0; index < Math.Max(tasks.Count, items.Count); index++)
        {
            var row = index < items.Count ? items[index] : NewRow();
            if (row is null)
            {
                return;
            }

            row.GameObject.SetActive(index < tasks.Count);
            if (index < tasks.Count)
            {
                row.Set(tasks[index], index + 1);
            }
        }
    }

    protected override void Init()
    {
        base.Init();
        Instance ??= this;
    }

    private MenuTasksItem? NewRow()
    {
        if (itemTemplate.Live() is not { } template)
        {
            return null;
        }

        var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent).GetComponent<MenuTasksItem>()!;
        copy.GameObject.SetActive(true);
        items!.Add(copy);
        return copy;
    }
}
