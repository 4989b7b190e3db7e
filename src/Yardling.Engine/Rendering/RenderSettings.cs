/*
 * Gives static access to the fog and ambient light of the engine that Runtime.Current names, and
 * holds no state of its own. Each property goes straight through to the RenderEnvironment of that
 * engine's RenderingModule, the object that EnvironmentSettings fills on waking, so a value set
 * here lasts until something overwrites it.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>The current engine's fog and ambient light. The background is each camera's own colour.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access and not kept, so the properties follow Runtime.Current when it
    /// changes.
    /// </summary>
    private static RenderEnvironment Environment => Runtime.Current.Module<RenderingModule>().Environment;

    public static bool Fog
    {
        get => Environment.Fog;
        set => Environment.Fog = value;
    }

    public static Color FogColor
    {
        get => Environment.FogColor;
        set => Environment.FogColor = value;
    }

    public static FogMode FogMode
    {
        get => Environment.FogMode;
        set => Environment.FogMode = value;
    }

    public static float FogDensity
    {
        get => Environment.FogDensity;
        set => Environment.FogDensity = value;
    }

    public static float FogStartDistance
    {
        get => Environment.FogStartDistance;
        set => Environment.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => Environment.FogEndDistance;
        set => Environment.FogEndDistance = value;
    }

    public static Color AmbientLight
    {
        get => Environment.AmbientLight;
        set => Environment.AmbientLight = value;
    }
}
