namespace Yardling.Engine.Snapshot;

/// <summary>
/// A sound started since the last snapshot (also when it has ended again meanwhile); for a page
/// that has just come, a sound that plays, with the seconds of its clip it has played by then.
/// </summary>
public sealed record SoundStartSnapshot(int SourceId, int ObjectId, string Clip, float Volume, bool Loop)
{
    /// <summary>How far into its clip the sound is, in seconds; none for a sound that has just started.</summary>
    public float? Played { get; init; }
}
