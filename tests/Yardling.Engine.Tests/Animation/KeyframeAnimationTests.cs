/*
 * Checks that a KeyframeAnimation moves and turns its object along the keys of its clip, at the
 * playback speed and according to the wrap mode. MakeCar builds the same drive for each test, so
 * positions can be worked out from 5 units and 45 degrees per second of clip time. The tests then
 * run the harness for some seconds and compare the transform, with tolerances that leave room for
 * whole frames.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Animation;

[Collection(TestCollections.EngineState)]
public sealed class KeyframeAnimationTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(KeyframeAnimationTests).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>A car that drives 10 units along x in 2 s, turning a quarter to the right on the way.</summary>
    private KeyframeAnimation MakeCar(KeyframeWrap wrap)
    {
        var animation = new GameObject("car").AddComponent<KeyframeAnimation>();
        animation.clip = new KeyframeClip
        {
            wrap = wrap,
            positionKeys = [new VectorKey { time = 0f, value = Vector3.Zero }, new VectorKey { time = 2f, value = new Vector3(10f, 0f, 0f) }],
            rotationKeys = [new VectorKey { time = 0f, value = Vector3.Zero }, new VectorKey { time = 2f, value = new Vector3(0f, 90f, 0f) }],
        };
        // Nothing calls Play: the animation starts by itself, and this frame lets it do so before
        // the test changes its speed or parent.
        harness.RunFrame();
        return animation;
    }

    /// <summary>
    /// Clip time is speed times seconds. Speed 2 for 0.5 s gives 1 s, so x is 5 and the yaw 45;
    /// speed 2 for 3 s would give 6 s, but the clip ends at 2 s and holds 10 and 90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2.5f, 22.5f)]
    [InlineData(2f, 0.5f, 5f, 45f)]
    [InlineData(2f, 3f, 10f, 90f)]
    [InlineData(0.5f, 1f, 2.5f, 22.5f)]
    public void The_pose_follows_the_keys_at_the_playback_speed(float speed, float seconds, float expectedX, float expectedYaw)
    {
        var car = MakeCar(KeyframeWrap.Once);
        car.speed = speed;
        harness.RunFor(seconds);

        Assert.Equal(expectedX, car.Transform.LocalPosition.x, 0.1f);
        Assert.Equal(expectedYaw, car.Transform.LocalEulerAngles.y, 1f);
    }

    [Fact]
    public void Speed_zero_holds_the_car_and_speed_one_drives_it_on()
    {
        var car = MakeCar(KeyframeWrap.Loop);
        harness.RunFor(0.5f);
        car.speed = 0f;
        var held = car.Transform.LocalPosition;
        harness.RunFor(1f);
        Assert.Equal(held, car.Transform.LocalPosition);

        car.speed = 1f;
        harness.RunFor(0.5f);
        // Only the two half seconds at speed 1 count, which makes 1 s of clip time and x 5; the
        // second at speed 0 adds nothing.
        Assert.Equal(5f, car.Transform.LocalPosition.x, 0.1f);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_a_clip_played_once_stops_at_its_end()
    {
        var looping = MakeCar(KeyframeWrap.Loop);
        var once = MakeCar(KeyframeWrap.Once);
        harness.RunFor(2.5f);

        // 2.5 s is 0.5 s into the second pass, so x is 2.5. This car also ran the frame in which
        // the other was made, which the tolerance covers.
        Assert.Equal(2.5f, looping.Transform.LocalPosition.x, 0.1f);
        Assert.True(looping.IsPlaying);
        // No tolerance is needed, as a finished clip rests exactly on its last key.
        Assert.Equal(new Vector3(10f, 0f, 0f), once.Transform.LocalPosition);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Keys_move_the_object_relative_to_its_parent()
    {
        var parent = new GameObject("street");
        parent.Transform.Position = new Vector3(0f, 0f, 100f);
        var car = MakeCar(KeyframeWrap.Once);
        // The keys write the local position, so the parent's 100 along z is added in world space
        // while x still follows the clip.
        car.Transform.SetParent(parent.Transform, worldPositionStays: false);
        harness.RunFor(1f);

        Assert.Equal(100f, car.Transform.Position.z, 0.01f);
        Assert.Equal(5f, car.Transform.Position.x, 0.1f);
    }
}
