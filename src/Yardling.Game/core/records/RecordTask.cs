namespace Yardling.Game.Core.Records;

/// <summary>
/// One task of the task table: it starts when its start condition holds (at once without one)
/// and is done when its completion condition holds, or any present part of the forcing one.
/// </summary>
[Serializable]
public class RecordTask
{
    public string? id;
    public string? title_key;
    public RecordTasksRequirements? required_to_start;
    public RecordTasksRequirements? required_to_complete;
    public RecordTasksRequirements? forced_to_complete;
}
