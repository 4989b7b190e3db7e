using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>The fog and the ambient light of one engine's world.</summary>
public sealed class RenderEnvironment
{
    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>The density of the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog begins, in world units from the camera.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Where linear fog is full, in world units from the camera.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
}
