using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>The fog and the ambient light.</summary>
public sealed record EnvironmentSnapshot
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public FogMode FogMode { get; set; }
    public float FogDensity { get; set; }
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
    public Color Ambient { get; set; }
}
