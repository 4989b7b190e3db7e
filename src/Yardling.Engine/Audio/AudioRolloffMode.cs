namespace Yardling.Engine.Audio;

/// <summary>How a sound grows quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then falling off as one over the distance.</summary>
    Logarithmic = 0,

    /// <summary>Falling evenly from full volume at the minimum distance to silence at the maximum distance.</summary>
    Linear = 1,
}
