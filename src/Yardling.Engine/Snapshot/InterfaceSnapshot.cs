namespace Yardling.Engine.Snapshot;

/// <summary>The interface on screen: every visible element in drawing order, with its rectangle resolved to screen pixels.</summary>
public sealed record InterfaceSnapshot
{
    public List<InterfaceElementSnapshot> Elements { get; set; } = [];
}
