namespace Yardling.Engine.Snapshot;

/// <summary>What the recorder keeps of one entry between snapshots: the entry it last gave and the take it was last seen in.</summary>
internal class EntryRecord<TEntry>
    where TEntry : class, ISnapshotEntry
{
    public int Id { get; set; }

    public int Take { get; set; }

    public TEntry? Entry { get; set; }
}
