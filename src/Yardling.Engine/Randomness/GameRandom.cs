using Yardling.Engine.Core;

namespace Yardling.Engine.Randomness;

/// <summary>Draws from the current engine's generator.</summary>
public static class GameRandom
{
    /// <summary>A whole number in [min, max).</summary>
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Runtime.Current.Random.Value;
}
