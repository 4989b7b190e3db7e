namespace Yardling.Engine.Snapshot;

/// <summary>The state an animated model plays and how fast; the front end times the animation itself.</summary>
public sealed record AnimatorSnapshot
{
    public string State { get; set; } = string.Empty;
    public float Speed { get; set; }
}
