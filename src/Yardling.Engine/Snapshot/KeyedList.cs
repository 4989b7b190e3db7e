using System.Text.Json;
using System.Text.Json.Nodes;

namespace Yardling.Engine.Snapshot;

/// <summary>Compares and merges lists of snapshot entries kept in ascending order of id.</summary>
internal static class KeyedList
{
    /// <summary>
    /// The entries of <paramref name="after"/> that are new or differ, and the ids that are gone.
    /// Where there are none the lists given are shared empty ones, so that a frame in which
    /// nothing changed costs no lists: they are not to be added to.
    /// </summary>
    public static (List<T> Changed, List<int> Removed) Compare<T>(List<T> before, List<T> after)
        where T : class, ISnapshotEntry, IEquatable<T>
    {
        var (changed, removed, _) = Compare(before, after, int.MaxValue);
        return (changed, removed);
    }

    /// <summary>
    /// As <see cref="Compare{T}(List{T}, List{T})"/>, with at most <paramref name="newAtMost"/> new
    /// entries, the first in order of id: the others are left out, and <c>LeftOut</c> tells so.
    /// </summary>
    public static (List<T> Changed, List<int> Removed, bool LeftOut) Compare<T>(List<T> before, List<T> after, int newAtMost)
        where T : class, ISnapshotEntry, IEquatable<T>
    {
        if (ReferenceEquals(before, after))
        {
            return (NoEntries<T>.List, NoEntries<int>.List, false);
        }

        var newTaken = 0;
        var leftOut = false;
        ChangedEntries<T>? changed = null;
        List<int>? removed = null;
        int i = 0, j = 0;
        while (i < before.Count || j < after.Count)
        {
            if (j == after.Count || (i < before.Count && before[i].Id < after[j].Id))
            {
                (removed ??= []).Add(before[i++].Id);
            }
            else if (i == before.Count || after[j].Id < before[i].Id)
            {
                if (newTaken++ < newAtMost)
                {
                    (changed ??= new ChangedEntries<T>()).Add(after[j], null);
                }
                else
                {
                    leftOut = true;
                }

                j++;
            }
            else
            {
                if (!ReferenceEquals(before[i], after[j]) && !before[i].Equals(after[j]))
                {
                    (changed ??= new ChangedEntries<T>()).Add(after[j], before[i]);
                }

                i++;
                j++;
            }
        }

        return (changed ?? NoEntries<T>.List, removed ?? NoEntries<int>.List, leftOut);
    }

    /// <summary>
    /// <paramref name="before"/> with the changed entries put in or replaced and the removed ones
    /// left out, in id order. A changed entry read from JSON changes only the fields it carried, and
    /// of a part of its own only the part's fields it carried.
    /// </summary>
    public static List<T> Apply<T>(List<T> before, List<T> changed, List<int> removed)
        where T : class, ISnapshotEntry
    {
        var gone = removed.Count == 0 ? null : new HashSet<int>(removed);
        var result = new List<T>(before.Count + changed.Count);
        int i = 0, j = 0;
        while (i < before.Count || j < changed.Count)
        {
            if (j == changed.Count || (i < before.Count && before[i].Id < changed[j].Id))
            {
                if (gone is null || !gone.Contains(before[i].Id))
                {
                    result.Add(before[i]);
                }

                i++;
            }
            else
            {
                var entry = changed[j];
                if (i < before.Count && before[i].Id == entry.Id)
                {
                    if ((changed as ChangedEntries<T>)?.Carried(j) is { } fields)
                    {
                        entry = WithFields(before[i], fields);
                    }

                    i++;
                }

                result.Add(entry);
                j++;
            }
        }

        return result;
    }

    private static T WithFields<T>(T before, JsonObject fields)
        where T : class
    {
        var merged = (JsonObject)JsonSerializer.SerializeToNode(before, SnapshotJson.Options)!;
        Merge(merged, fields);
        return merged.Deserialize<T>(SnapshotJson.Options)!;
    }

    /// <summary>Puts the fields into the object: a field that is null is taken out, an object into an object is merged field by field.</summary>
    private static void Merge(JsonObject into, JsonObject fields)
    {
        foreach (var (name, value) in fields)
        {
            if (value is null)
            {
                into.Remove(name);
            }
            else if (value is JsonObject part && into[name] is JsonObject was)
            {
                Merge(was, part);
            }
            else
            {
                into[name] = value.DeepClone();
            }
        }
    }
}
