namespace Yardling.Engine.Snapshot;

/// <summary>A value that follows the clock <see cref="Cycle"/> along keyframes, as <see cref="Timing.KeyframeTrack"/> tells; it never changes once sent.</summary>
public sealed record TrackSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public int Cycle { get; set; }
    public ValueList<float> Keys { get; set; } = [];
    public ValueList<ValueList<float>> Values { get; set; } = [];

    /// <summary>The value is a turn (x, y, z, w), blended the short way round and normalised.</summary>
    public bool Turns { get; set; }
}
