using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>What a visible renderer draws: a named model, else a built-in shape, with its materials.</summary>
public sealed record RendererSnapshot
{
    public PrimitiveShape Shape { get; set; }
    public string? Model { get; set; }
    public ValueList<MaterialSnapshot> Materials { get; set; } = [];
}
