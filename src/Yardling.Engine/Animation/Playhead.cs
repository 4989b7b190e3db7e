namespace Yardling.Engine.Animation;

/// <summary>Moves a playback time over a clip and calls the events it passes, forwards or backwards.</summary>
internal static class Playhead
{
    /// <summary>
    /// The time after moving by <paramref name="delta"/>. Events are called when the time passes
    /// them: forwards those after the old time up to and including the new one, backwards the
    /// reverse. A looping clip wraps round and calls the events at its start (or its end, going
    /// backwards) again; a clip that does not loop stops at its end, and <paramref name="ended"/> tells so.
    /// </summary>
    public static float Advance(float time, float delta, float length, bool loop, IReadOnlyList<AnimationEvent> events, Action<AnimationEvent> fire, out bool ended)
    {
        ended = false;
        if (length <= 0f)
        {
            return time + delta;
        }

        var target = time + delta;
        if (delta >= 0f)
        {
            if (!loop)
            {
                var end = MathF.Min(target, length);
                FireForward(events, time, end, fire);
                ended = target >= length;
                return end;
            }

            while (target > length)
            {
                FireForward(events, time, length, fire);
                target -= length;
                time = 0f;
                FireAtOrBefore(events, 0f, fire);
            }

            FireForward(events, time, target, fire);
            return target;
        }

        if (!loop)
        {
            var start = MathF.Max(target, 0f);
            FireBackward(events, start, time, fire);
            ended = target <= 0f;
            return start;
        }

        while (target < 0f)
        {
            FireBackward(events, 0f, time, fire);
            target += length;
            time = length;
            FireAtOrAfter(events, length, fire);
        }

        FireBackward(events, target, time, fire);
        return target;
    }

    /// <summary>Calls the events at the start of a clip that has just been entered.</summary>
    public static void Enter(IReadOnlyList<AnimationEvent> events, Action<AnimationEvent> fire) => FireAtOrBefore(events, 0f, fire);

    private static void FireForward(IReadOnlyList<AnimationEvent> events, float after, float upTo, Action<AnimationEvent> fire) =>
        FireBetween(events, after, false, upTo, true, forward: true, fire);

    private static void FireBackward(IReadOnlyList<AnimationEvent> events, float downTo, float before, Action<AnimationEvent> fire) =>
        FireBetween(events, downTo, true, before, false, forward: false, fire);

    private static void FireAtOrBefore(IReadOnlyList<AnimationEvent> events, float time, Action<AnimationEvent> fire) =>
        FireBetween(events, float.NegativeInfinity, true, time, true, forward: true, fire);

    private static void FireAtOrAfter(IReadOnlyList<AnimationEvent> events, float time, Action<AnimationEvent> fire) =>
        FireBetween(events, time, true, float.PositiveInfinity, true, forward: false, fire);

    /// <summary>Calls the events between two times in the order playback meets them; most steps meet none and allocate nothing.</summary>
    private static void FireBetween(IReadOnlyList<AnimationEvent> events, float low, bool withLow, float high, bool withHigh, bool forward, Action<AnimationEvent> fire)
    {
        List<AnimationEvent>? due = null;
        for (var i = 0; i < events.Count; i++)
        {
            var time = events[i].time;
            var aboveLow = withLow ? time >= low : time > low;
            var belowHigh = withHigh ? time <= high : time < high;
            if (aboveLow && belowHigh)
            {
                (due ??= []).Add(events[i]);
            }
        }

        if (due is null)
        {
            return;
        }

        var ordered = forward ? due.OrderBy(e => e.time) : due.OrderByDescending(e => e.time);
        foreach (var animationEvent in ordered)
        {
            fire(animationEvent);
        }
    }
}
