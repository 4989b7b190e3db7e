using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>One shape of a route's dot: where it stands from the dot's position, its world turn and size, and what it draws.</summary>
public sealed record DotPartSnapshot
{
    public Vector3 Offset { get; set; }
    public Quaternion Rotation { get; set; }
    public Vector3 Scale { get; set; }
    public RendererSnapshot Renderer { get; set; } = new();
}
