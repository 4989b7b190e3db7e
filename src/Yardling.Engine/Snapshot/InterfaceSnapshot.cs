namespace Yardling.Engine.Snapshot;

/// <summary>The interface on screen: every drawn graphic with its rectangle resolved to screen pixels, kept in order of id.</summary>
public sealed record InterfaceSnapshot
{
    public List<InterfaceElementSnapshot> Elements { get; set; } = NoEntries<InterfaceElementSnapshot>.List;
}
