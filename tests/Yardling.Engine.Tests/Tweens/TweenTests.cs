/*
 * Runs tweens against a real engine harness in steps of 0.05 seconds and checks the values,
 * callbacks and leftover count they produce. A test starts a tween through an option hash, a
 * TweenOptions object or plain arguments, advances game time with RunFor or RunFrame, then reads
 * the mover's transform or what the Receiver recorded. Frames do the work: the tests see a tween's
 * effect only after they have run some. The harness, mover and receiver are built anew for each
 * test and released by Dispose.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Tweens;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Tweens;

/// <summary>
/// Tween and GameObject are reached through static calls, so these tests share the collection of
/// the other engine tests; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TweenTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(TweenTests).Assembly);
    private readonly GameObject mover;
    private readonly Receiver receiver;

    public TweenTests()
    {
        // The expected numbers rest on this step: 0.25 seconds is five frames, and the callback
        // tests stop one frame short of the end by running 0.45 or 0.95 seconds.
        harness.FrameSeconds = 0.05f;
        mover = new GameObject("mover");
        receiver = new GameObject("receiver").AddComponent<Receiver>();
        receiver.mover = mover;
        // One frame passes before a test creates its tween, so the tween's time counts from the
        // first frame the test itself runs.
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Ten units in one second give x = 10 * seconds, so 0.95 seconds gives 9.5. The 2 second case
    /// shows that the mover stays at the goal once the time is over.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.95f, 9.5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void A_linear_move_covers_the_way_at_constant_speed(float seconds, float expectedX)
    {
        Tween.MoveTo(mover, Tween.Hash("position", new Vector3(10f, 0f, 0f), "time", 1f, "easetype", "linear"));
        harness.RunFor(seconds);

        Assert.Equal(expectedX, mover.Transform.Position.x, 0.001f);
    }

    /// <summary>
    /// The shares follow 1 - 2^(-10t): at 0.5 seconds that is 1 - 1/32 = 0.96875, so the value is
    /// 50 + 30 * 0.96875 = 79.0625. At one second the formula alone would give about 0.999, yet the
    /// last value must be the goal itself.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.8232233f)]
    [InlineData(0.5f, 0.96875f)]
    [InlineData(0.75f, 0.99447573f)]
    [InlineData(1f, 1f)]
    public void A_value_tween_without_time_or_ease_takes_one_second_easing_out_exponentially(float seconds, float expectedShare)
    {
        var values = new List<float>();
        Tween.ValueTo(mover, Tween.Hash("from", 50f, "to", 80f, "onupdate", (Action<float>)values.Add));
        harness.RunFor(seconds);

        Assert.Equal(50f + 30f * expectedShare, values[^1], 0.001f);
    }

    [Fact]
    public void The_default_value_tween_hands_each_step_to_a_method_by_name_and_ends_exactly_at_one_second()
    {
        Tween.ValueTo(mover, Tween.Hash("from", 60f, "to", 50f, "onupdatetarget", receiver.GameObject, "onupdate", "SetFieldOfView"));
        harness.RunFor(0.95f);
        // After 19 of 20 frames the easing has already brought the value to about 50.014, so only
        // an exact comparison tells this frame from the last one.
        Assert.NotEqual(50f, receiver.fieldOfView);
        Assert.Equal(1, Tween.Count(mover));

        harness.RunFrame();
        Assert.Equal(50f, receiver.fieldOfView);
        Assert.Equal(0, Tween.Count(mover));
    }

    [Fact]
    public void The_completion_runs_by_name_with_its_parameter_in_the_frame_the_end_value_is_set()
    {
        // The list is compared by reference below, so the completion must receive this very
        // object, not a copy of it.
        var route = new List<Vector3> { new(1f, 0f, 0f) };
        Tween.MoveTo(mover, Tween.Hash(
            "position", new Vector3(0f, 0f, 4f), "time", 0.5f, "easetype", "linear",
            "oncompletetarget", receiver.GameObject, "oncomplete", "MoveOnRoute", "oncompleteparams", route));
        harness.RunFor(0.45f);
        Assert.Empty(receiver.Calls);

        harness.RunFrame();

        var call = Assert.Single(receiver.Calls);
        Assert.Same(route, call.Route);
        // The receiver noted the mover's position during the call, which proves the end value was
        // set before the completion ran and not merely by the end of the frame.
        Assert.Equal(new Vector3(0f, 0f, 4f), call.PositionAtCall);
        Assert.Equal(harness.Runtime.Clock.FrameCount, call.Frame);
    }

    [Fact]
    public void Without_a_target_the_completion_is_sent_to_the_tweened_object()
    {
        var dial = new GameObject("dial").AddComponent<Receiver>();
        // No "oncompletetarget" is given, so the name is looked up on the dial itself, which is
        // why the dial carries a Receiver of its own.
        Tween.RotateBy(dial.GameObject, Tween.Hash("amount", new Vector3(0f, 0f, 0.5f), "time", 0.2f, "easetype", "linear", "oncomplete", "BackComplete"));
        harness.RunFor(0.25f);

        Assert.Equal(1, dial.BackCompletions);
    }

    [Fact]
    public void A_stopped_tween_never_calls_back_and_leaves_the_object_where_it_is()
    {
        var completed = false;
        Tween.MoveTo(mover, new Vector3(10f, 0f, 0f), new TweenOptions { Time = 1f, Ease = EaseType.Linear, OnComplete = () => completed = true });
        harness.RunFor(0.5f);
        Tween.Stop(mover);
        var stoppedAt = mover.Transform.Position;
        // Runs well past the tween's one second, so a tween that was only paused or hidden would
        // show up as movement or a completion.
        harness.RunFor(1f);

        Assert.False(completed);
        Assert.Equal(stoppedAt, mover.Transform.Position);
        Assert.Equal(0, Tween.Count(mover));
    }

    [Fact]
    public void A_tween_stopped_by_a_completion_in_the_same_frame_does_not_complete()
    {
        var second = false;
        // Both tweens fall due in the same frame. The first one's completion stops the mover's
        // tweens while that frame is still being worked through, so the second must be skipped
        // although its time is up.
        Tween.MoveTo(mover, new Vector3(1f, 0f, 0f), new TweenOptions { Time = 0.5f, OnComplete = () => Tween.Stop(mover) });
        Tween.ValueTo(mover, 0f, 1f, new TweenOptions { Time = 0.5f, OnComplete = () => second = true });
        harness.RunFor(1f);

        Assert.False(second);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_calls_nothing()
    {
        Tween.MoveTo(mover, Tween.Hash("position", Vector3.One, "time", 0.5f, "oncompletetarget", receiver.GameObject, "oncomplete", "BackComplete"));
        harness.RunFor(0.2f);
        GameObject.Destroy(mover);
        // The completion target outlives the mover, so the callback could still be delivered; the
        // mover's destruction alone has to cancel it.
        harness.RunFor(1f);

        Assert.Equal(0, receiver.BackCompletions);
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_stands_when_the_delay_ends()
    {
        Tween.MoveTo(mover, Tween.Hash("position", new Vector3(10f, 0f, 0f), "time", 1f, "delay", 0.5f, "easetype", "linear"));
        harness.RunFor(0.25f);
        // Moves the object halfway through the delay. From x = 4, half of the one second move
        // gives 4 + (10 - 4) * 0.5 = 7; a start taken when the tween was created would give 5.
        mover.Transform.Position = new Vector3(4f, 0f, 0f);
        harness.RunFor(0.25f);
        Assert.Equal(4f, mover.Transform.Position.x, 0.001f);

        harness.RunFor(0.5f);
        Assert.Equal(7f, mover.Transform.Position.x, 0.001f);
    }

    [Fact]
    public void A_local_move_works_in_the_parent_space_and_a_world_move_ends_at_the_world_point()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var local = new GameObject("local");
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var world = new GameObject("world");
        world.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // Both children have a parent at x = 100 and the same goal. "islocal" reads it in the
        // parent's space and ends at world x = 100; without it the goal is a world point and x
        // ends at 0.
        Tween.MoveTo(local, Tween.Hash("position", new Vector3(0f, 0f, 5f), "islocal", true, "time", 0.5f));
        Tween.MoveTo(world, Tween.Hash("position", new Vector3(0f, 0f, 5f), "time", 0.5f));
        harness.RunFor(0.5f);

        Assert.Equal(new Vector3(100f, 0f, 5f), local.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 5f), world.Transform.Position);
    }

    /// <summary>
    /// The amount is in full turns, not degrees: 0.25 * 360 = 90. The run lasts 0.1 seconds longer
    /// than the tween, so turning on past the end would fail.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.5f, 180f)]
    public void A_turn_by_a_share_of_a_full_turn_turns_about_the_object_s_own_axis(float turns, float expectedYaw)
    {
        Tween.RotateBy(mover, new Vector3(0f, turns, 0f), new TweenOptions { Time = 0.5f, Ease = EaseType.Linear });
        harness.RunFor(0.6f);

        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, expectedYaw, 0f), mover.Transform.Rotation), 0.1f);
    }

    [Fact]
    public void A_rotation_to_euler_angles_ends_exactly_there_and_a_scale_reaches_its_goal()
    {
        Tween.RotateTo(mover, new Vector3(0f, 270f, 0f), 0.5f, EaseType.Linear);
        Tween.ScaleTo(mover, Tween.Hash("scale", new Vector3(2f, 2f, 2f), "time", 0.5f));
        harness.RunFor(0.25f);
        // The turn takes the short way: 270 degrees is reached as -90, so halfway stands at -45
        // and not at 135.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, -45f, 0f), mover.Transform.Rotation), 0.1f);

        harness.RunFor(0.25f);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 270f, 0f), mover.Transform.Rotation), 0.01f);
        Assert.Equal(new Vector3(2f, 2f, 2f), mover.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_waits_while_its_object_is_inactive()
    {
        Tween.MoveTo(mover, new Vector3(10f, 0f, 0f), 1f, EaseType.Linear);
        harness.RunFor(0.5f);
        mover.SetActive(false);
        // These two seconds must not count. Half a second before and a quarter after make 0.75 of
        // the way, x = 7.5; if the clock ran on, the mover would already be at 10.
        harness.RunFor(2f);
        mover.SetActive(true);
        harness.RunFor(0.25f);

        Assert.Equal(7.5f, mover.Transform.Position.x, 0.001f);
    }

    [Fact]
    public void An_unknown_option_is_logged_and_ignored()
    {
        Tween.MoveTo(mover, Tween.Hash("position", Vector3.One, "looktarget", Vector3.Zero, "time", 0.1f));
        harness.RunFor(0.2f);

        // The log must name the option, and the move must still reach its goal, so one bad key
        // does not spoil the rest of the hash.
        Assert.True(harness.LogContains("unknown option looktarget"));
        Assert.Equal(Vector3.One, mover.Transform.Position);
    }

    [Fact]
    public void A_tween_of_no_time_ends_at_its_first_step()
    {
        var completed = 0;
        // A zero duration must not divide the progress by zero or wait a frame longer; the counter
        // also catches a completion that runs twice.
        Tween.MoveTo(mover, new Vector3(3f, 0f, 0f), new TweenOptions { Time = 0f, OnComplete = () => completed++ });
        harness.RunFrame();

        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(3f, 0f, 0f), mover.Transform.Position);
    }

    /// <summary>
    /// Target of the callbacks given by name. The tests pass its method names as strings, so
    /// renaming a method here means changing those strings too.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Set by the test constructor only on the shared receiver. MoveOnRoute needs it and throws
        /// without it, so the dial's receiver is used for BackComplete alone.
        /// </summary>
        public GameObject? mover;
        /// <summary>
        /// Starts at the tween's "from" value of 60, so reaching 50 can only come from
        /// SetFieldOfView.
        /// </summary>
        public float fieldOfView = 60f;

        public List<(List<Vector3> Route, Vector3 PositionAtCall, int Frame)> Calls { get; } = [];

        public int BackCompletions { get; private set; }

        public void MoveOnRoute(List<Vector3> route) => Calls.Add((route, mover!.Transform.Position, Runtime.Clock.FrameCount));

        public void SetFieldOfView(float value) => fieldOfView = value;

        public void BackComplete() => BackCompletions++;
    }
}
