namespace Yardling.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, like the sun.</summary>
    Directional = 0,

    /// <summary>Rays in every direction from the light's position, fading out at its range.</summary>
    Point = 1,
}
