using Yardling.Engine.Rendering;

namespace Yardling.Game.World;

/// <summary>One keyframe of the day light: a light placed in the scene whose pose and colours apply from a fraction of the day on.</summary>
public class DayLightData
{
    /// <summary>The keyframe's light: its world rotation, world position, intensity, colour and shadow strength.</summary>
    public Light? light;

    /// <summary>The fraction of the day from which the keyframe applies.</summary>
    public float rateFrom;
}
