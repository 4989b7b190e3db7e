namespace Yardling.Engine.Timing;

/// <summary>
/// A value that follows a <see cref="CycleClock"/> along keyframes: at a reading it takes the
/// last keyframe at or below it (the first one below them all) and blends it straight on toward
/// the next, reaching it at the next one's reading; past the last keyframe it holds the last
/// value. Two keyframes at one reading make a step there. A value of several numbers (a colour,
/// a position) blends number by number; a turn (a rotation as x, y, z, w) the short way round and
/// normalised, as <see cref="Mathematics.Quaternion.Lerp"/> does. A track never changes once made.
/// </summary>
public sealed class KeyframeTrack
{
    public KeyframeTrack(CycleClock clock, IReadOnlyList<float> keys, IReadOnlyList<float[]> values, bool turns = false)
    {
        if (keys.Count == 0 || keys.Count != values.Count || values.Any(v => v.Length != values[0].Length))
        {
            throw new ArgumentException("a track needs one value of the same size for each of at least one key");
        }

        Clock = clock;
        Keys = [.. keys];
        Values = [.. values.Select(v => v.ToArray())];
        Turns = turns;
    }

    public CycleClock Clock { get; }

    public IReadOnlyList<float> Keys { get; }

    public IReadOnlyList<float[]> Values { get; }

    public bool Turns { get; }

    /// <summary>How many numbers a value has.</summary>
    public int Size => Values[0].Length;

    /// <summary>Writes the value at the game time into <paramref name="value"/>.</summary>
    public void ValueAt(double gameTime, Span<float> value)
    {
        var reading = Clock.ReadingAt(gameTime);
        var at = 0;
        while (at + 1 < Keys.Count && Keys[at + 1] <= reading)
        {
            at++;
        }

        var from = Values[at];
        if (at + 1 == Keys.Count)
        {
            from.CopyTo(value);
            return;
        }

        var to = Values[at + 1];
        var span = Keys[at + 1] - Keys[at];
        var t = span == 0f ? 1f : Math.Clamp((reading - Keys[at]) / span, 0f, 1f);
        var sign = Turns && Dot(from, to) < 0f ? -1f : 1f;
        var length = 0f;
        for (var i = 0; i < from.Length; i++)
        {
            value[i] = from[i] + (((sign * to[i]) - from[i]) * t);
            length += value[i] * value[i];
        }

        if (Turns && length > 0f)
        {
            var scale = 1f / MathF.Sqrt(length);
            for (var i = 0; i < from.Length; i++)
            {
                value[i] *= scale;
            }
        }
    }

    private static float Dot(float[] a, float[] b)
    {
        var dot = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
        }

        return dot;
    }
}
