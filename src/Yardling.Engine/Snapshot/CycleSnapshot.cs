namespace Yardling.Engine.Snapshot;

/// <summary>A clock that comes round, as the page runs it: it read <see cref="Reading"/> at the game time <see cref="Since"/> and moves on by <see cref="Rate"/> a second, back to 0 at <see cref="Period"/>.</summary>
public sealed record CycleSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public float Reading { get; set; }
    public double Since { get; set; }
    public float Rate { get; set; }
    public float Period { get; set; }
}
