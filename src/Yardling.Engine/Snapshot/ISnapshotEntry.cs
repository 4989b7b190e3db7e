namespace Yardling.Engine.Snapshot;

/// <summary>An entry of a snapshot list, known by an id that stays the same for the life of what it shows.</summary>
public interface ISnapshotEntry
{
    int Id { get; }
}
