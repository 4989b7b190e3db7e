namespace Yardling.Engine.Snapshot;

/// <summary>
/// The entries of one keyed list from snapshot to snapshot. Each take touches the records of what
/// is seen now; an entry that did not change is the very object given before, and when nothing in
/// the list changed the list itself is the one given before, so an unchanged scene costs no new
/// entries and no new list. Entries and lists once given are never changed: snapshots travel to
/// other threads.
/// </summary>
internal sealed class EntryCache<TRecord, TEntry>
    where TRecord : EntryRecord<TEntry>, new()
    where TEntry : class, ISnapshotEntry
{
    private readonly Dictionary<int, TRecord> records = [];
    private readonly List<TRecord> added = [];
    private readonly List<int> gone = [];
    private List<TEntry> list = [];
    private int take;
    private bool changed;

    public void Begin()
    {
        take++;
        changed = false;
        added.Clear();
        gone.Clear();
    }

    /// <summary>The record of the entry with this id, seen in this take.</summary>
    public TRecord Touch(int id)
    {
        if (!records.TryGetValue(id, out var record))
        {
            record = new TRecord { Id = id };
            records.Add(id, record);
            added.Add(record);
        }

        record.Take = take;
        return record;
    }

    /// <summary>Gives the record the entry of this take: the one it had when nothing changed, else a new one.</summary>
    public void Put(TRecord record, TEntry entry)
    {
        if (!ReferenceEquals(record.Entry, entry))
        {
            record.Entry = entry;
            changed = true;
        }
    }

    /// <summary>
    /// Ends the take: <paramref name="finish"/> runs for each record seen (to put its entry), the
    /// records not seen are dropped, and the list in order of id is given.
    /// </summary>
    public List<TEntry> End(Action<TRecord>? finish = null)
    {
        foreach (var (id, record) in records)
        {
            if (record.Take != take)
            {
                gone.Add(id);
            }
            else
            {
                finish?.Invoke(record);
            }
        }

        foreach (var id in gone)
        {
            records.Remove(id);
        }

        if (!changed && gone.Count == 0 && added.Count == 0)
        {
            return list;
        }

        added.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var merged = new List<TEntry>(records.Count);
        var next = 0;
        foreach (var before in list)
        {
            if (!records.TryGetValue(before.Id, out var record))
            {
                continue;
            }

            while (next < added.Count && added[next].Id < before.Id)
            {
                merged.Add(added[next++].Entry!);
            }

            merged.Add(record.Entry!);
        }

        while (next < added.Count)
        {
            merged.Add(added[next++].Entry!);
        }

        list = merged;
        return list;
    }
}
