using Yardling.Engine.Audio;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>A source that plays (or is paused): where it is, what it plays and how loud. The id is the source's.</summary>
public sealed record SoundSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public int ObjectId { get; set; }
    public string Clip { get; set; } = string.Empty;
    public float Volume { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }

    /// <summary>The source plays on, not heard.</summary>
    public bool Muted { get; set; }
    public Vector3 Position { get; set; }
    public AudioRolloffMode Rolloff { get; set; }
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }
    public float Doppler { get; set; }
    public float Spread { get; set; }
}
