using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// The keyframe rules that the day light and the sky share: the fraction of the day an hour is,
/// the keyframe that applies at a fraction, and how far the fraction has come toward the next one.
/// </summary>
public static class DayKeyframes
{
    /// <summary>The fraction of the day: hour / 24, within 0 and 1.</summary>
    public static float Rate(float hour) => Mathf.Clamp01(hour / 24f);

    /// <summary>
    /// The keyframe before the first one whose start lies above the rate, else the last one. The
    /// first keyframe's own start is never tested, so a rate below it still selects it.
    /// </summary>
    public static int Index<T>(IReadOnlyList<T> keyframes, Func<T, float> rateFrom, float rate)
    {
        for (var a = 1; a < keyframes.Count; a++)
        {
            if (rate < rateFrom(keyframes[a]))
            {
                return a - 1;
            }
        }

        return keyframes.Count - 1;
    }

    /// <summary>
    /// How far the rate has come from one keyframe's start to the next one's, within 0 and 1.
    /// Two keyframes starting at the same rate make a step at that rate rather than a division by zero.
    /// </summary>
    public static float Weight(float from, float to, float rate)
    {
        var span = to - from;
        if (span == 0f)
        {
            return rate >= to ? 1f : 0f;
        }

        return Mathf.Clamp01((rate - from) / span);
    }
}
