namespace Yardling.Game.Core.Records;

/// <summary>One message shown to the player in an error popup, kept for the feedback mail.</summary>
[Serializable]
public class RecordLog
{
    public string? message;

    /// <summary>When it was logged, as a UTC file time.</summary>
    public long date;

    public override string ToString() => "{date=" + FileTime.ToText(date) + ", message=" + message + "}";
}
