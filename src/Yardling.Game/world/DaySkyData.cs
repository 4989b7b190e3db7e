using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>One keyframe of the sky: a sky object and the fog colour that apply from a fraction of the day on.</summary>
public class DaySkyData
{
    /// <summary>A sky whose renderer's materials carry its picture.</summary>
    public GameObject? sky;

    /// <summary>The fog colour at this keyframe.</summary>
    public Color hazeColor = Color.White;

    /// <summary>The fraction of the day from which the keyframe applies.</summary>
    public float rateFrom;
}
