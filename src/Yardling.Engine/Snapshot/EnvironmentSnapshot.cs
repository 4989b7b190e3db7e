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

    /// <summary>The values that follow a track, worked out by the page in place of those given here; none when none does.</summary>
    public ValueList<FollowSnapshot>? Follows { get; set; }
}
