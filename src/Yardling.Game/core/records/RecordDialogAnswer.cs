namespace Yardling.Game.Core.Records;

/// <summary>
/// One answer of a dialog. With a next dialog the conversation goes on there; without one it
/// ends with the result: 1 or more a success, 0 or less a failure, -2 a failure that offers the
/// smallest coin pack. An answer with a delay above 0 is taken by itself after that many seconds.
/// </summary>
[Serializable]
public class RecordDialogAnswer
{
    public string? text_key;
    public string? next_dialog_id;
    public short result;
    public float delay;
}
