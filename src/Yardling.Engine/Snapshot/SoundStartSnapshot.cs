namespace Yardling.Engine.Snapshot;

/// <summary>A sound started since the last snapshot (also when it has ended again meanwhile).</summary>
public sealed record SoundStartSnapshot(int SourceId, int ObjectId, string Clip, float Volume, bool Loop);
