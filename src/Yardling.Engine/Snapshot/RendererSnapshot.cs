using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>What a visible renderer draws: a named model, else a built-in shape, with its materials.</summary>
public sealed record RendererSnapshot
{
    public PrimitiveShape Shape { get; set; }
    public string? Model { get; set; }
    public List<MaterialSnapshot> Materials { get; set; } = [];

    public bool Equals(RendererSnapshot? other) =>
        other is not null && Shape == other.Shape && Model == other.Model && Materials.SequenceEqual(other.Materials);

    public override int GetHashCode() => HashCode.Combine(Shape, Model, Materials.Count);
}
