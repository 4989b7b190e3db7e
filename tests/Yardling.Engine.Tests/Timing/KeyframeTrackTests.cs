using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Tests.Timing;

public sealed class KeyframeTrackTests
{
    // Keys 0.25, 0.5, 0.5 (a step), 0.75, values 10, 20, 40, 60: a clock of period 1 running at 0.1 a second from 0 at game time 0.
    [Theory]
    [InlineData(0.0, 10f)] // below the first key: the first value
    [InlineData(2.5, 10f)]
    [InlineData(3.75, 15f)] // half way to the next key
    [InlineData(4.999, 19.996f)]
    [InlineData(5.0, 40f)] // the step: the later of two keys at one reading
    [InlineData(6.25, 50f)]
    [InlineData(9.0, 60f)] // past the last key: the last value
    [InlineData(13.75, 15f)] // the clock has come round
    public void A_value_blends_between_the_keys_around_the_clocks_reading(double gameTime, float expected)
    {
        var clock = new CycleClock(1f);
        clock.Set(0f, 0d, 0.1f);
        var track = new KeyframeTrack(clock, [0.25f, 0.5f, 0.5f, 0.75f], [[10f], [20f], [40f], [60f]]);

        Span<float> value = stackalloc float[1];
        track.ValueAt(gameTime, value);

        Assert.Equal(expected, value[0], 0.01f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_turn_blends_as_the_engines_rotations_do(float t)
    {
        var clock = new CycleClock(1f);
        clock.Set(t, 0d, 0f);
        var a = Quaternion.Euler(40f, 50f, 0f);
        // The same turn as (12, 80, 0) written with the other sign, which must blend the short way round all the same.
        var b = Quaternion.Euler(12f, 80f, 0f);
        b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        var track = new KeyframeTrack(clock, [0f, 1f], [[a.x, a.y, a.z, a.w], [b.x, b.y, b.z, b.w]], turns: true);

        Span<float> value = stackalloc float[4];
        track.ValueAt(0d, value);

        var expected = Quaternion.Lerp(a, b, t);
        Assert.All(new[] { (value[0], expected.x), (value[1], expected.y), (value[2], expected.z), (value[3], expected.w) }, p => Assert.Equal(p.Item2, p.Item1, 1e-5f));
    }
}
