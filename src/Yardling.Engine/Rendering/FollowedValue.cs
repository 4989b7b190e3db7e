namespace Yardling.Engine.Rendering;

/// <summary>A value shown to the player that can follow a clock along keyframes.</summary>
public enum FollowedValue
{
    /// <summary>An object's world position.</summary>
    Position,

    /// <summary>An object's world rotation, a turn.</summary>
    Rotation,

    /// <summary>An object's world scale.</summary>
    Scale,

    LightColor,
    LightIntensity,
    LightShadowStrength,

    /// <summary>The alpha of every material of an object's renderer.</summary>
    Alpha,

    /// <summary>The fog's colour, of the render settings.</summary>
    FogColor,
}
