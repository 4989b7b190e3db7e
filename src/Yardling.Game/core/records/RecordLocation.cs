namespace Yardling.Game.Core.Records;

/// <summary>One row of the location table, with its day and night twins and its first-visit message.</summary>
[Serializable]
public class RecordLocation
{
    public string? id;
    public string? id_night;
    public string? id_day;
    public string? scene;
    public bool always_available = true;
    public List<string>? required_actions_ids;
    public List<string>? to_hide_actions_ids;
    public string? first_message_key;
    public string? message_key;
}
