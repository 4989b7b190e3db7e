namespace Yardling.Engine.Rendering;

public enum FogMode
{
    /// <summary>Fog grows evenly from the start distance to full at the end distance.</summary>
    Linear = 1,

    /// <summary>Fog grows with the density, exponentially with distance.</summary>
    Exponential = 2,

    /// <summary>Fog grows with the square of density times distance.</summary>
    ExponentialSquared = 3,
}
