using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// The task table: the goals shown to the player, read from "tables/tasks.txt" the first time the
/// class is used, in the order the task list shows them. Nothing changes it afterwards.
/// </summary>
public static class Tasks
{
    public const string ResourcePath = "tables/tasks.txt";

    public static readonly List<RecordTask> list = TaskTableFile.Parse(EmbeddedTable.ReadText(ResourcePath), ResourcePath);

    public static RecordTask? GetTask(string task_id) => list.Find(t => t.id == task_id);

    public static int GetTaskIndex(string task_id) => list.FindIndex(t => t.id == task_id);

    /// <summary>The table's own list; callers only read it.</summary>
    public static List<RecordTask> GetTasks() => list;
}
