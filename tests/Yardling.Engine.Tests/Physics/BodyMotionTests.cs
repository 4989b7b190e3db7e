/*
 * Compares simulated rigid body motion with positions and velocities worked out from the equations
 * of motion. A test builds spheres and boxes through SceneKit, sets velocity, force, drag or sleep
 * on the bodies, runs frames on the harness, and then reads the transform and the velocity.
 * Because the harness is given Step as its frame time, a frame count times Step is the simulated
 * time that the expected values use. xUnit makes a new instance for each test case and disposes it
 * afterwards, so cases do not share the harness or world fields.
 */
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Testing;
using static Yardling.Engine.Tests.Physics.SceneKit;

namespace Yardling.Engine.Tests.Physics;

/// <summary>Every frame here is one physics step of 0.02 s.</summary>
[Collection(TestCollections.EngineState)]
public sealed class BodyMotionTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly EngineHarness harness = new() { FrameSeconds = Step };
    private readonly PhysicsWorld world;

    public BodyMotionTests() => world = harness.Runtime.Module<PhysicsWorld>();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void World_gravity_starts_at_one_g_downward()
    {
        Assert.Equal(new Vector3(0f, -9.81f, 0f), world.Gravity);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Yardling.Engine.Physics.Physics.Gravity);
    }

    [Fact]
    public void A_thrown_ball_flies_the_closed_form_path_and_lands_where_it_says()
    {
        const float Radius = 0.1f;
        var start = new Vector3(0f, 1f, 0f);
        var throwVelocity = new Vector3(0f, 3f, 3f);
        var ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "Ground");
        var ball = Sphere("ball", start, Radius).WithBody();
        var log = ball.GameObject.AddComponent<ContactLog>();
        ball.Velocity = throwVelocity;
        // Constant acceleration from the start: p = p0 + v0 t + g t^2 / 2. The test needs the
        // engine's steps to lie on this curve, not merely near it, so no stepping error is allowed
        // for beyond the tolerance of AssertClose.
        Vector3 Predicted(float t) => start + throwVelocity * t + world.Gravity * (0.5f * t * t);

        // The step in which the predicted centre first comes within touching distance of the ground.
        var landingStep = 1;
        // The ball rises first, so the search runs over the peak and down again. With a contact
        // offset of 0.01 the height is about 0.162 at step 41 and 0.059 at step 42, so it stops at
        // 42.
        while (Predicted(landingStep * Step).y > Radius + PhysicsWorld.ContactOffset)
        {
            landingStep++;
        }

        // The flight stops one step short of the landing, because in the landing step the ground
        // contact changes the path and the closed form no longer holds.
        for (var step = 1; step < landingStep; step++)
        {
            harness.RunFrame();
            AssertClose(Predicted(step * Step), ball.Transform.Position);
            Assert.Empty(log.Entries);
        }

        harness.RunFrame();
        var landing = log.First("enter");
        Assert.Equal("ground", landing.Other);
        Assert.Same(ground, landing.Collision!.Collider);

        // Where the closed form meets the ground: 1 + 3t - 9.81 t^2 / 2 = 0.1.
        var touchdown = (3f + MathF.Sqrt(9f + 2f * 9.81f * (1f - Radius))) / 9.81f;
        var contact = landing.Collision.GetContact(0);
        Assert.Equal(0f, contact.Point.y, 2);
        // Touchdown is at about 0.832 s, which falls between two steps, so the contact may lie one
        // step's travel to either side: z from about 2.44 to 2.56.
        Assert.InRange(contact.Point.z, throwVelocity.z * (touchdown - Step), throwVelocity.z * (touchdown + Step));
        AssertClose(Vector3.Up, contact.Normal);
    }

    /// <summary>
    /// With mass 2 and a push of 10, Force gives 10 / 2 * 0.02 = 0.1, Impulse gives 10 / 2 = 5, and
    /// VelocityChange ignores the mass and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_push_changes_the_velocity_by_its_kind(ForceMode mode, float speedAfterTwoSteps)
    {
        var body = Sphere("body", Vector3.Zero, 0.5f).WithBody(gravity: false);
        body.Mass = 2f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The second step shows that the push is used up by the first: a Force that stayed on
        // would reach 0.2.
        harness.RunFrames(2);

        AssertClose(new Vector3(speedAfterTwoSteps, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void A_continuous_force_acts_for_one_step_with_the_exact_displacement()
    {
        var body = Sphere("body", Vector3.Zero, 0.5f).WithBody(gravity: false);
        body.Mass = 2f;

        // No mode is passed, so this relies on the default being the continuous force. The
        // expected path is 0.001 after one step and 0.003 after two; moving at the new speed for
        // the whole first step would give 0.002, which the 1e-6 tolerance rejects.
        body.AddForce(new Vector3(10f, 0f, 0f));
        harness.RunFrame();

        // a = 5: half a t^2 in the step, then a steady 0.1 per second.
        AssertClose(new Vector3(0.5f * 5f * Step * Step, 0f, 0f), body.Transform.Position, 1e-6f);
        harness.RunFrame();
        AssertClose(new Vector3(0.5f * 5f * Step * Step + 0.1f * Step, 0f, 0f), body.Transform.Position, 1e-6f);
    }

    [Fact]
    public void Drag_slows_a_body_exponentially()
    {
        var body = Sphere("body", Vector3.Zero, 0.5f).WithBody(gravity: false);
        body.Drag = 1f;
        body.Velocity = new Vector3(2f, 0f, 0f);

        // 50 steps make one second, so with a drag of 1 the speed falls to 2/e, about 0.736, and
        // the distance is its integral, about 1.264. Scaling by 1 - 0.02 in each step would end
        // near 0.728 instead.
        harness.RunFrames(50);

        AssertClose(new Vector3(2f * MathF.Exp(-1f), 0f, 0f), body.Velocity);
        AssertClose(new Vector3(2f * (1f - MathF.Exp(-1f)), 0f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Kinematic_sleeping_and_weightless_bodies_do_not_fall()
    {
        var kinematic = Sphere("kinematic", new Vector3(0f, 5f, 0f), 0.5f).WithBody(kinematic: true);
        var weightless = Sphere("weightless", new Vector3(5f, 5f, 0f), 0.5f).WithBody(gravity: false);
        var sleeper = Sphere("sleeper", new Vector3(10f, 5f, 0f), 0.5f).WithBody();
        // A kinematic body must ignore even a direct velocity change; at 100 per second it would
        // be 20 units away after the ten frames.
        kinematic.AddForce(new Vector3(100f, 0f, 0f), ForceMode.VelocityChange);
        sleeper.Sleep();

        harness.RunFrames(10);

        Assert.Equal(new Vector3(0f, 5f, 0f), kinematic.Transform.Position);
        Assert.Equal(new Vector3(5f, 5f, 0f), weightless.Transform.Position);
        Assert.Equal(new Vector3(10f, 5f, 0f), sleeper.Transform.Position);
        Assert.True(sleeper.IsSleeping);

        // Assigning a velocity wakes the body even when the value is zero, and gravity then pulls
        // it down by about 0.002 in the next step.
        sleeper.Velocity = Vector3.Zero;
        harness.RunFrame();
        Assert.False(sleeper.IsSleeping);
        Assert.True(sleeper.Transform.Position.y < 5f);
    }

    [Fact]
    public void A_sleeping_body_follows_its_parent_and_flies_again_once_thrown()
    {
        var hand = new Yardling.Engine.Core.GameObject("hand").Transform;
        var ball = Sphere("ball", Vector3.Zero, 0.1f).WithBody();
        // The velocity is set before Sleep because assigning one wakes the body; the other way
        // round it would not stay asleep in the hand.
        ball.Velocity = Vector3.Zero;
        ball.UseGravity = false;
        ball.Sleep();
        ball.Transform.SetParent(hand, worldPositionStays: false);

        hand.Position = new Vector3(1f, 2f, 3f);
        harness.RunFrames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), ball.Transform.Position);

        // The expected position below relies on unparenting keeping the world position, so the
        // throw starts from the hand at (1, 2, 3) and not from the local origin.
        ball.Transform.SetParent(null);
        ball.Velocity = new Vector3(0f, 0f, 3f);
        ball.UseGravity = true;
        harness.RunFrame();
        AssertClose(new Vector3(1f, 2f - 0.5f * 9.81f * Step * Step, 3f + 3f * Step), ball.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_falling_ball_bounces_back_by_its_bounciness(float bounciness, float kept)
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("ball", new Vector3(0f, 0.3f, 0f), 0.1f).WithBody(gravity: false);
        // Only the ball's bounciness is set and the ground keeps its default, yet the rebound must
        // follow the ball's value: at 0.5 a fall at 5 comes back at 2.5.
        ball.GetComponent<SphereCollider>()!.Bounciness = bounciness;
        ball.Velocity = new Vector3(0f, -5f, 0f);

        // 0.1 a step: the third step runs into the ground.
        harness.RunFrames(3);

        Assert.Equal(5f * kept, ball.Velocity.y, 3);
        // The bounce must not leave the ball sunk in the ground; 1e-5 allows for float rounding.
        Assert.True(ball.Transform.Position.y >= 0.1f - 1e-5f);
    }

    [Fact]
    public void A_dropped_ball_comes_to_rest_on_the_ground()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("ball", new Vector3(0f, 2f, 0f), 0.25f).WithBody();

        // The fall of 1.75 takes about 0.6 s, which leaves well over a second for the ball to
        // settle with its centre one radius above the ground.
        harness.RunFor(2f);

        Assert.Equal(0.25f, ball.Transform.Position.y, 3);
        Assert.Equal(0f, ball.Velocity.y, 3);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_through_a_thin_floor()
    {
        // The floor has no thickness and the ball covers 0.8 a step, from y 1 to 0.2 and then to
        // -0.6. Checking for overlap only at the end of a step would miss the floor, so the
        // movement between must be tested too.
        Box("floor", Vector3.Zero, new Vector3(20f, 0f, 20f));
        var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.1f).WithBody(gravity: false);
        ball.Velocity = new Vector3(0f, -40f, 0f);

        harness.RunFrames(3);

        Assert.Equal(0.1f, ball.Transform.Position.y, 3);
    }

    [Fact]
    public void A_moving_ball_wakes_a_sleeping_one_and_passes_its_speed_on()
    {
        // The gap between the surfaces is 1, so at speed 4 they meet after 0.25 s, halfway through
        // the run. Neither mass is changed, and with full bounce equal masses swap velocities: the
        // striker stops and the target leaves at 4.
        var striker = Sphere("striker", new Vector3(-2f, 0f, 0f), 0.5f).WithBody(gravity: false);
        var target = Sphere("target", Vector3.Zero, 0.5f).WithBody(gravity: false);
        striker.GetComponent<SphereCollider>()!.Bounciness = 1f;
        target.Sleep();
        striker.Velocity = new Vector3(4f, 0f, 0f);

        harness.RunFor(0.5f);

        Assert.False(target.IsSleeping);
        AssertClose(Vector3.Zero, striker.Velocity, 1e-3f);
        AssertClose(new Vector3(4f, 0f, 0f), target.Velocity, 1e-3f);
    }

    [Fact]
    public void Drag_and_gravity_together_follow_the_law_of_motion_over_many_steps()
    {
        var body = Sphere("body", Vector3.Zero, 0.5f).WithBody();
        body.Drag = 2f;
        body.Velocity = new Vector3(1f, 0f, 0f);

        harness.RunFrames(25);

        // dv/dt = g - k v over half a second: v = g/k + (v0 - g/k) e^(-k t).
        var kept = MathF.Exp(-1f);
        var terminal = world.Gravity / 2f;
        AssertClose(terminal + (new Vector3(1f, 0f, 0f) - terminal) * kept, body.Velocity);
        // The position is the integral of that velocity: g t / k + (v0 - g/k)(1 - e^(-k t)) / k.
        // With k = 2 and t = 0.5 the exponent is -1, which gives about x 0.316 and y -0.902.
        AssertClose(terminal * 0.5f + (new Vector3(1f, 0f, 0f) - terminal) * ((1f - kept) / 2f), body.Transform.Position);
    }
}
