namespace Yardling.Game.Core.Records;

/// <summary>The saved state of one action, with the UTC file time at which it took that state.</summary>
[Serializable]
public class RecordActionState
{
    public string? action_id;
    public RecordAction.State state;
    public long stateDate;

    public override string ToString() =>
        "{action_id=" + action_id + ", state=" + state.ToString() + ", stateDate=" + FileTime.ToText(stateDate) + "}";
}
