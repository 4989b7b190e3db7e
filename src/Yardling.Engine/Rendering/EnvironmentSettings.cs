/*
 * Copies the fog and ambient light values of a scene component into its engine's shared
 * RenderEnvironment when the component wakes. The copy is made once, in Awake, so a later change
 * to these fields does not reach the environment. Where several such components wake, the last
 * one's values stand, as each overwrites them all.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>A scene's fog and ambient light, put into the render settings when the scene wakes.</summary>
public sealed class EnvironmentSettings : Behaviour
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    protected internal override void Awake()
    {
        var environment = Runtime.Module<RenderingModule>().Environment;
        environment.Fog = fog;
        environment.FogColor = fogColor;
        environment.FogMode = fogMode;
        environment.FogDensity = fogDensity;
        environment.FogStartDistance = fogStartDistance;
        environment.FogEndDistance = fogEndDistance;
        environment.AmbientLight = ambientLight;
    }
}
