using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>One visible interface element; the id is its object's.</summary>
public sealed record InterfaceElementSnapshot : ISnapshotEntry
{
    public int Id { get; set; }

    /// <summary>The element it lies in; 0 for a canvas.</summary>
    public int ParentId { get; set; }

    /// <summary>Elements are drawn in ascending order, later ones on top.</summary>
    public int Order { get; set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>In screen pixels from the lower-left corner of the screen.</summary>
    public Rect Rect { get; set; }

    /// <summary>The opacity of its canvas groups together, 0..1.</summary>
    public float Alpha { get; set; }

    public bool Interactable { get; set; }
}
