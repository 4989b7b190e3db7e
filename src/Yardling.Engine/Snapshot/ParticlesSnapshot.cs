using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>A particle effect that emits or still has living particles.</summary>
public sealed record ParticlesSnapshot
{
    public bool Emitting { get; set; }
    public int Count { get; set; }
    public float Lifetime { get; set; }
    public Color Color { get; set; }
}
