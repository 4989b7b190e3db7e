/*
 * Checks the basketball game's throw cycle, aiming sweep, trace colours and hit rules in a scene
 * built from its template. A throw runs from GoBack through Ready to Flying, and the tests wait on
 * those states before they tap the button or read the trace. ThrowWhen wraps that waiting for the
 * tests that need a certain trace colour. The helper properties read the scene field afresh, so
 * they still hold after ReplaceScene has swapped the scene.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using BallState = Yardling.Game.MiniGames.MiniGameBasketball.BallState;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>The basketball as its template stands, with the avatar on the throw spot 4 m in front of the hoop, facing it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameBasketballTests : IDisposable
{
    /// <summary>
    /// Not readonly, because ReplaceScene disposes this scene and puts another in its place;
    /// Dispose then releases whichever one is current.
    /// </summary>
    private MiniGameScene scene = new("basketball", new Vector3(0f, 0f, 4f), 180f);

    private MiniGameBasketball Game => (MiniGameBasketball)scene.Game;

    private IEnumerable<string> Sounds => scene.Harness.Runtime.Module<AudioModule>().StartedClips;

    /// <summary>
    /// Needs a game in progress, since the trace is null once the game has ended. Green and red
    /// both demand the colour on all dots, so a mixed trace would count as neither.
    /// </summary>
    private bool TraceIsGreen => Game.trace!.All(dot => dot.GetComponent<MeshRenderer>()!.Material.color == Game.colorOk);

    private bool TraceIsRed => Game.trace!.All(dot => dot.GetComponent<MeshRenderer>()!.Material.color == Game.colorFail);

    private static Vector3 Hand => MiniGameScene.Avatar.visual!.GetPlace(MiniGameBasketball.BallPlace)!.transform!.Position;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Five_throws_made_while_the_trace_is_green_win()
    {
        scene.Play();

        for (var hit = 1; hit <= 5; hit++)
        {
            ThrowWhen(() => TraceIsGreen, "the trace passes the hoop");
            // The next throw waits until this hit is counted, and the counter must equal the
            // number of throws made so far.
            scene.Harness.RunUntil(() => Game.throwCount == hit, 6f, "hit " + hit + " is counted");
        }

        scene.Harness.RunUntil(() => scene.Results.Count > 0, 2f, "the result arrives");
        // The extra second gives a repeated result time to show up, which the exact list below
        // would catch.
        scene.Harness.RunFor(1f);
        Assert.Equal([1], scene.Results);
        Assert.Equal(5f, Game.progress!.Value);
        Assert.Equal(BallState.Idle, Game.ballState);
        Assert.Null(Game.trace);
        Assert.Contains("ball-throw", Sounds);
    }

    [Fact]
    public void A_throw_made_while_the_trace_is_red_misses_and_loses_whatever_the_hits_before_it()
    {
        scene.Play();
        ThrowWhen(() => TraceIsGreen, "the trace passes the hoop");
        scene.Harness.RunUntil(() => Game.throwCount == 1, 6f, "the first hit is counted");

        ThrowWhen(() => TraceIsRed, "the trace misses the hoop");
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 8f, "the result arrives");

        Assert.Equal([-1], scene.Results);
        // The missed second throw leaves the counter at 1, so throwCount counts hits and not
        // throws.
        Assert.Equal(1, Game.throwCount);
        Assert.Contains("ball-floor", Sounds);
    }

    [Fact]
    public void The_throw_button_does_nothing_until_the_ball_is_in_the_hand_and_is_dimmed_while_the_ball_is_away()
    {
        scene.Play();
        // Right after the start the ball is still on its way to the hand, which makes the first
        // tap come too early.
        Assert.Equal(BallState.GoBack, Game.ballState);
        scene.Tap("throw");
        Assert.Equal(BallState.GoBack, Game.ballState);

        scene.Harness.RunUntil(() => Game.ballState == BallState.Ready, 3f, "the ball is in the hand");
        PointAssert.Near(Hand, Game.ball!.Transform.Position);
        Assert.Equal(1f, Game.buttonThrow!.alpha);
        scene.Tap("throw");

        Assert.Equal(BallState.Flying, Game.ballState);
        Assert.Equal(0.2f, Game.buttonThrow.alpha);
        Assert.All(Game.trace!, dot => Assert.False(dot.ActiveSelf));
    }

    /// <summary>
    /// The aim is a straight blend that is not normalised: at 2.5 s the halfway direction (0, 0.5,
    /// 0.5) times speed 3 gives (0, 1.5, 1.5), where a unit direction would give about 2.12 on both
    /// axes. The same value returns at 7.5 s on the way back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f)]
    [InlineData(2.5f, 0f, 1.5f, 1.5f)]
    [InlineData(5f, 0f, 3f, 0f)]
    [InlineData(7.5f, 0f, 1.5f, 1.5f)]
    [InlineData(10f, 0f, 0f, 3f)]
    public void The_default_aim_sweeps_from_forward_to_up_in_five_seconds_and_back(float seconds, float x, float y, float z)
    {
        Game.throwDirFrom = new Vector3(0f, 0f, 1f);
        Game.throwDirTo = new Vector3(0f, 1f, 0f);
        Game.throwSpeed = 3f;
        Game.velocityDuration = 5f;
        Game.dir = 1;
        Game.fromTime = Time.GameTime;

        // The velocity is read each half second and thrown away, as a running game would read it,
        // so the sweep is followed past its end and not sampled only once. Half seconds are exact
        // in a float, so the loop reaches the given time without drift.
        for (var t = 0.5f; t <= seconds; t += 0.5f)
        {
            scene.Harness.RunFor(0.5f);
            _ = Game.BallVelocity;
        }

        PointAssert.Near(new Vector3(x, y, z), Game.BallVelocity);
    }

    /// <summary>
    /// Without gravity and with no aim the trace lies on the hand and a thrown ball hangs there,
    /// until the throw is decided five seconds after it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true, true, 1)]
    [InlineData(0.5f, false, true, 1)]
    [InlineData(0.6f, false, false, -1)]
    public void The_trace_must_pass_strictly_inside_the_hoop_while_the_ball_may_touch_its_edge_and_a_ball_that_never_lands_is_decided_after_five_seconds(
        float distance, bool green, bool reached, int decided)
    {
        ReplaceScene(avatarYaw: 0f);
        Physics.Gravity = Vector3.Zero;
        Game.throwDirFrom = Game.throwDirTo = Vector3.Zero;
        // One hit is enough to win here, so the single throw decides the game either way.
        Game.throwCountMax = 1;
        scene.Play();
        scene.Harness.RunUntil(() => Game.ballState == BallState.Ready, 3f, "the ball is in the hand");
        // The rows bracket a reach of 0.5: at 0.4 the trace is green and the ball hits, at exactly
        // 0.5 only the ball counts, and at 0.6 neither does.
        Game.throwTarget!.Position = Hand + new Vector3(distance, 0f, 0f);
        scene.Harness.RunFrame();
        Assert.Equal(green, TraceIsGreen);

        scene.Tap("throw");
        scene.Harness.RunFrame();
        Assert.Equal(reached, Game.isTargetReached);
        // One frame and 4.8 s stay just under the five-second limit, so a result by now would be
        // too early.
        scene.Harness.RunFor(4.8f);
        Assert.Empty(scene.Results);

        scene.Harness.RunUntil(() => scene.Results.Count > 0, 1.5f, "the throw is decided");
        Assert.Equal([decided], scene.Results);
    }

    [Fact]
    public void The_dot_in_the_hand_never_turns_the_trace_green()
    {
        Physics.Gravity = Vector3.Zero;
        // The strong aim carries the later dots far from the hand, which leaves only the first dot
        // near the target set below.
        Game.throwDirFrom = Game.throwDirTo = new Vector3(0f, 0f, -50f);
        scene.Play();
        scene.Harness.RunUntil(() => Game.ballState == BallState.Ready, 3f, "the ball is in the hand");

        Game.throwTarget!.Position = Hand;
        scene.Harness.RunFrame();

        Assert.True(TraceIsRed);
    }

    [Fact]
    public void The_dots_shrink_from_full_size_in_the_hand_to_a_quarter_and_more_at_the_end()
    {
        scene.Play();
        var template = scene.Part("trace dot").Transform.LocalScale.x;

        Assert.Equal(20, Game.trace!.Count);
        Assert.Equal(template, Game.trace[0].Transform.LocalScale.x, 5);
        // Dot i has the scale 1 - 0.75 * i / 20 of the template, so the last, with i = 19, has
        // 0.2875 and stays a little above a quarter.
        Assert.Equal(template * (1f - 0.75f * 19f / 20f), Game.trace[19].Transform.LocalScale.x, 5);
    }

    /// <summary>
    /// The old scene is disposed before the new one is built, so the two never exist side by side.
    /// Call it before changing any game field, as those changes go with the old scene.
    /// </summary>
    private void ReplaceScene(float avatarYaw)
    {
        scene.Dispose();
        scene = new MiniGameScene("basketball", new Vector3(0f, 0f, 4f), avatarYaw);
    }

    /// <summary>
    /// Waits for the ball, then runs one frame so that the trace can be coloured for this throw
    /// before its colour is judged. The second wait checks Ready again together with the condition,
    /// because a tap in another state would not throw.
    /// </summary>
    private void ThrowWhen(Func<bool> moment, string what)
    {
        scene.Harness.RunUntil(() => Game.ballState == BallState.Ready, 8f, "the ball is in the hand");
        scene.Harness.RunFrame();
        scene.Harness.RunUntil(() => Game.ballState == BallState.Ready && moment(), 8f, what);
        scene.Tap("throw");
    }
}
