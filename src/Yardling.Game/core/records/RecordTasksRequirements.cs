namespace Yardling.Game.Core.Records;

/// <summary>One task condition: it holds when every present part holds; an absent part counts as held.</summary>
[Serializable]
public class RecordTasksRequirements
{
    public List<string>? actions_done;
    public List<string>? actions_failed;
    public List<string>? locations_open;

    /// <summary>The least number of units the player must hold of each tool.</summary>
    public Dictionary<ToolType, int>? tools;
}
