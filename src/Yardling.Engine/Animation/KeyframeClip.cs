using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Animation;

/// <summary>
/// A keyframed movement of a transform relative to its parent: position, rotation and scale
/// channels, each a list of keys in time order (an empty channel is left alone), and events.
/// Values between keys are blended linearly (rotations along the shorter arc).
/// </summary>
public sealed class KeyframeClip
{
    public string name = string.Empty;

    public KeyframeWrap wrap = KeyframeWrap.Loop;

    /// <summary>Seconds the clip lasts; 0 or less: up to its last key or event.</summary>
    public float length;

    public List<VectorKey> positionKeys = [];

    public List<VectorKey> rotationKeys = [];

    public List<VectorKey> scaleKeys = [];

    public List<AnimationEvent> events = [];

    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            var last = 0f;
            foreach (var keys in new[] { positionKeys, rotationKeys, scaleKeys })
            {
                if (keys.Count > 0)
                {
                    last = MathF.Max(last, keys[^1].time);
                }
            }

            foreach (var animationEvent in events)
            {
                last = MathF.Max(last, animationEvent.time);
            }

            return last;
        }
    }

    /// <summary>Sets the animated channels of <paramref name="transform"/> to their values at a time.</summary>
    public void Sample(Core.Transform transform, float time)
    {
        if (positionKeys.Count > 0)
        {
            transform.LocalPosition = SampleVector(positionKeys, time);
        }

        if (rotationKeys.Count > 0)
        {
            transform.LocalRotation = SampleRotation(time);
        }

        if (scaleKeys.Count > 0)
        {
            transform.LocalScale = SampleVector(scaleKeys, time);
        }
    }

    private static Vector3 SampleVector(List<VectorKey> keys, float time)
    {
        var (from, to, t) = Segment(keys, time);
        return Vector3.LerpUnclamped(from.value, to.value, t);
    }

    private Quaternion SampleRotation(float time)
    {
        var (from, to, t) = Segment(rotationKeys, time);
        return Quaternion.Slerp(Quaternion.Euler(from.value), Quaternion.Euler(to.value), t);
    }

    private static (VectorKey From, VectorKey To, float T) Segment(List<VectorKey> keys, float time)
    {
        if (time <= keys[0].time)
        {
            return (keys[0], keys[0], 0f);
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var span = keys[i].time - keys[i - 1].time;
                return (keys[i - 1], keys[i], span <= 0f ? 1f : (time - keys[i - 1].time) / span);
            }
        }

        return (keys[^1], keys[^1], 0f);
    }
}
