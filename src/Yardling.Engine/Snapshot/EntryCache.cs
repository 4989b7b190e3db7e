using System.Runtime.InteropServices;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// The entries of one keyed list from snapshot to snapshot. Each take touches the records of what
/// it looked at and drops those of what is no longer seen; an entry that did not change is the very
/// object given before, and when nothing in the list changed the list itself is the one given
/// before, so an unchanged scene costs no new entries and no new list. A changed list is the one
/// before with only the changed entries put in, so its cost follows the changes. Entries and lists
/// once given are never changed: snapshots travel to other threads.
/// </summary>
internal sealed class EntryCache<TRecord, TEntry>
    where TRecord : EntryRecord<TEntry>, new()
    where TEntry : class, ISnapshotEntry
{
    private readonly Dictionary<int, TRecord> records = [];
    private readonly List<int> changed = [];
    private readonly List<int> unseen = [];
    private List<TEntry> list = [];
    private int take;

    public void Begin()
    {
        take++;
        changed.Clear();
    }

    /// <summary>The record of the entry with this id, seen in this take; it must be given its entry with <see cref="Put"/>.</summary>
    public TRecord Touch(int id)
    {
        if (!records.TryGetValue(id, out var record))
        {
            record = new TRecord { Id = id };
            records.Add(id, record);
        }

        record.Take = take;
        return record;
    }

    /// <summary>Whether the entry with this id was already looked at in this take.</summary>
    public bool IsSeen(int id) => records.TryGetValue(id, out var record) && record.Take == take;

    /// <summary>Gives the record the entry of this take: the one it had when nothing changed, else a new one.</summary>
    public void Put(TRecord record, TEntry entry)
    {
        if (!ReferenceEquals(record.Entry, entry))
        {
            record.Entry = entry;
            changed.Add(record.Id);
        }
    }

    /// <summary>The entry with this id is no longer seen.</summary>
    public void Drop(int id)
    {
        if (records.Remove(id))
        {
            changed.Add(id);
        }
    }

    /// <summary>Drops every entry not touched in this take, for a take that touched all that is seen.</summary>
    public void DropUnseen()
    {
        unseen.Clear();
        foreach (var (id, record) in records)
        {
            if (record.Take != take)
            {
                unseen.Add(id);
            }
        }

        foreach (var id in unseen)
        {
            Drop(id);
        }
    }

    /// <summary>Ends the take: the list in order of id, the one given before when nothing changed.</summary>
    public List<TEntry> End()
    {
        if (changed.Count == 0)
        {
            return list;
        }

        changed.Sort();
        var before = CollectionsMarshal.AsSpan(list);
        var merged = new List<TEntry>(list.Count + changed.Count);
        var from = 0;
        var last = int.MinValue;
        foreach (var id in changed)
        {
            if (id == last)
            {
                continue;
            }

            last = id;
            var at = from + FirstAtOrAfter(before[from..], id);
            merged.AddRange(before[from..at]);
            from = at < before.Length && before[at].Id == id ? at + 1 : at;
            if (records.TryGetValue(id, out var record))
            {
                merged.Add(record.Entry!);
            }
        }

        merged.AddRange(before[from..]);
        list = merged;
        return list;
    }

    /// <summary>Where in entries in order of id the first one with this id or a larger one is.</summary>
    private static int FirstAtOrAfter(ReadOnlySpan<TEntry> entries, int id)
    {
        int low = 0, high = entries.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (entries[middle].Id < id)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
