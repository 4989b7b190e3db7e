using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>A light that is on; it shines from its object's position along its object's forward axis.</summary>
public sealed record LightSnapshot
{
    public LightType Type { get; set; }
    public Color Color { get; set; }
    public float Intensity { get; set; }
    public float ShadowStrength { get; set; }
    public float Range { get; set; }
}
