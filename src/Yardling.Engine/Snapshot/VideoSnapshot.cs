namespace Yardling.Engine.Snapshot;

/// <summary>A video player with a prepared or preparing video; its picture is the texture a raw image shows. The id is the player's.</summary>
public sealed record VideoSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public int ObjectId { get; set; }
    public string? Source { get; set; }
    public string? Texture { get; set; }
    public bool Prepared { get; set; }
    public bool Playing { get; set; }
    public bool Looping { get; set; }
    public long FrameCount { get; set; }
    public float FrameRate { get; set; }
}
