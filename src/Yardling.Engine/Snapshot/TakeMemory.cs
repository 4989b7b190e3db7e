namespace Yardling.Engine.Snapshot;

/// <summary>
/// What a take noted of each entry, kept until the next take: entries not noted in a take are
/// forgotten at its end.
/// </summary>
internal sealed class TakeMemory<TNote>
{
    private Dictionary<int, TNote> last = [];
    private Dictionary<int, TNote> now = [];

    /// <summary>Starts a take: what the take before noted is what <see cref="TryLast"/> gives.</summary>
    public void Begin()
    {
        (last, now) = (now, last);
        now.Clear();
    }

    public bool TryLast(int id, out TNote note) => last.TryGetValue(id, out note!);

    public void Note(int id, TNote note) => now[id] = note;
}
