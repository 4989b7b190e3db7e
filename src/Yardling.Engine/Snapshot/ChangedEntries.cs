using System.Text.Json.Nodes;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// The new or changed entries of a keyed list in a difference. A changed entry remembers the
/// entry it replaces, so that its JSON carries only the fields that changed (with null for a field
/// that is gone); read back from JSON, each entry keeps the fields it carried, so that applying
/// the difference changes only those.
/// </summary>
public sealed class ChangedEntries<T> : List<T>
    where T : class, ISnapshotEntry
{
    // Made with the first entry that needs them: most differences replace nothing, and only those read from JSON carry fields.
    private List<T?>? replaced;
    private List<JsonObject?>? carried;

    /// <summary>A new entry (<paramref name="before"/> null) or one that replaces <paramref name="before"/>.</summary>
    internal void Add(T entry, T? before)
    {
        if (before is not null && replaced is null)
        {
            replaced = [];
            replaced.AddRange(Enumerable.Repeat<T?>(null, Count));
        }

        Add(entry);
        replaced?.Add(before);
    }

    /// <summary>An entry read from JSON, with the fields it carried.</summary>
    internal void AddRead(T entry, JsonObject fields)
    {
        carried ??= [];
        carried.AddRange(Enumerable.Repeat<JsonObject?>(null, Count - carried.Count));
        Add(entry);
        carried.Add(fields);
    }

    /// <summary>Whether any entry replaces one given before; false when all are new or were read from JSON.</summary>
    internal bool ReplacesAny => replaced is not null;

    /// <summary>The entry the one at the index replaces; null when it is new or was read from JSON.</summary>
    internal T? Replaced(int index) => replaced is not null && index < replaced.Count ? replaced[index] : null;

    /// <summary>The fields the entry at the index carried in its JSON; null when it was not read from JSON.</summary>
    internal JsonObject? Carried(int index) => carried is not null && index < carried.Count ? carried[index] : null;
}
