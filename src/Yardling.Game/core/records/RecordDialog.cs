namespace Yardling.Game.Core.Records;

/// <summary>One dialog of the dialog table: a line and the answers the player may give.</summary>
[Serializable]
public class RecordDialog
{
    public string? id;
    public string? text_key;

    /// <summary>Shown in list order and numbered from 1.</summary>
    public List<RecordDialogAnswer>? answers;
}
