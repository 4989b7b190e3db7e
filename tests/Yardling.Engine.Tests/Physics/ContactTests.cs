/*
 * Checks when colliders count as touching and which contact and trigger calls their objects hear.
 * A test places shapes through SceneKit, gives at least one a body where contacts are wanted,
 * attaches a ContactLog and runs frames; the engine calls the log, and the test reads its entries.
 * Kinematic bodies are moved or held still by the test itself, which fixes the gap between shapes
 * in each step, while falling balls leave the motion to the engine. Logs go on before the first
 * frame, since they only hold what was heard after that.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Testing;
using static Yardling.Engine.Tests.Physics.SceneKit;

namespace Yardling.Engine.Tests.Physics;

/// <summary>Every frame here is one physics step of 0.02 s.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ContactTests : IDisposable
{
    private readonly EngineHarness harness = new() { FrameSeconds = 0.02f };

    /// <summary>
    /// The physics module is requested before any test builds colliders; the result is dropped
    /// because the tests work through components alone.
    /// </summary>
    public ContactTests() => harness.Runtime.Module<PhysicsWorld>();

    public enum Kind
    {
        Sphere,
        Capsule,
        Box,
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_mover_passing_an_obstacle_hears_one_enter_a_stay_every_touching_step_and_one_exit()
    {
        var obstacle = Sphere("obstacle", Vector3.Zero, 0.5f, "OBSTACLE");
        // The obstacle has no body of its own, yet it must hear the same calls as the mover.
        var obstacleLog = obstacle.GameObject.AddComponent<ContactLog>();
        var mover = Sphere("mover", new Vector3(-3f, 0f, 0f), 0.5f).WithBody(kinematic: true);
        var moverLog = mover.GameObject.AddComponent<ContactLog>();

        // 0.1 a step from x -3 to 3: the two touch (gap at most 0.01) from x -1 to 1, 21 steps.
        for (var step = 1; step <= 60; step++)
        {
            mover.Transform.Position = new Vector3(-3f + 0.1f * step, 0f, 0f);
            harness.RunFrame();
        }

        foreach (var log in new[] { moverLog, obstacleLog })
        {
            Assert.Equal((1, 21, 1), (log.Count("enter"), log.Count("stay"), log.Count("exit")));
            Assert.Equal(["enter", "stay"], log.Entries.Take(2).Select(e => e.Kind));
            Assert.Equal(log.First("enter").Frame, log.First("stay").Frame);
            // Contact begins at step 20 (x -1) and last holds at step 40 (x 1), so the exit comes
            // at step 41, 21 frames after the enter.
            Assert.Equal(log.First("enter").Frame + 21, log.First("exit").Frame);
        }

        var entry = moverLog.First("enter").Collision!;
        Assert.Equal("obstacle", entry.Collider.Name);
        Assert.True(entry.Collider.CompareTag("OBSTACLE"));
        AssertClose(new Vector3(-0.5f, 0f, 0f), entry.GetContact(0).Point, 1e-3f);
        // The normal points from the other collider towards the listener, so the two logs hold
        // opposite directions for the same contact.
        AssertClose(Vector3.Left, entry.GetContact(0).Normal);
        AssertClose(Vector3.Right, obstacleLog.First("enter").Collision!.GetContact(0).Normal);
        Assert.Same(mover.GameObject.GetComponent<Rigidbody>(), obstacleLog.First("enter").Collision!.Rigidbody);
    }

    [Fact]
    public void A_kinematic_walker_moved_by_its_transform_runs_into_an_obstacle_and_stops()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "Ground");
        Box("fence", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f), "OBSTACLE");
        // Half the height of 1.8 is 0.9, so the capsule's foot is on the ground from the start and
        // the ground contact is there to be heard.
        var body = Capsule("avatar", new Vector3(0f, 0.9f, 0f), 0.3f, 1.8f).WithBody(kinematic: true);
        var walker = body.GameObject.AddComponent<Walker>();
        walker.velocity = new Vector3(0f, 0f, 1.3f);

        harness.RunUntil(() => walker.velocity == Vector3.Zero, 10f, "the walker stops at the fence");

        // The fence's near face is at z 4.9; the walker stops within one frame's walk of touching it.
        var front = body.Transform.Position.z + 0.3f;
        var touching = 4.9f - PhysicsWorld.ContactOffset;
        // The walker moves in steps of 1.3 * 0.02 = 0.026, so its front may stop anywhere from
        // first touch at 4.89 to about 4.916, slightly inside the fence.
        Assert.InRange(front, touching, touching + 1.3f * harness.FrameSeconds);
        Assert.Equal(new Vector3(0f, 0f, 1f), walker.obstacleDirection.Normalized);
        Assert.True(walker.touchedGround);
        // Neither gravity nor the ground contact may shift a kinematic body, hence the comparison
        // without tolerance.
        Assert.Equal(0.9f, body.Transform.Position.y);
    }

    [Fact]
    public void A_ball_falls_through_a_trigger_which_hears_it_enter_and_leave()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var zone = Box("zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f));
        // Set before the first frame, so the ball never meets the zone as a solid box.
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = Sphere("ball", new Vector3(0f, 4f, 0f), 0.2f).WithBody();
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        harness.RunFor(2f);

        Assert.Equal(0.2f, ball.Transform.Position.y, 3);
        Assert.Equal(["trigger enter", "trigger exit"], zoneLog.Entries.Select(e => e.Kind));
        Assert.All(zoneLog.Entries, e => Assert.Equal("ball", e.Other));
        // Resting on the ground adds a stay in each step, so Distinct reduces the list to the
        // order in which the kinds first appear.
        Assert.Equal(["trigger enter", "trigger exit", "enter", "stay"], ballLog.Entries.Select(e => e.Kind).Distinct());
        Assert.True(zoneLog.First("trigger enter").Frame < zoneLog.First("trigger exit").Frame);
    }

    [Fact]
    public void A_collider_switched_off_or_destroyed_during_a_contact_ends_it()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var resting = Sphere("resting", new Vector3(0f, 0.5f, 0f), 0.5f).WithBody(kinematic: true);
        var restingLog = resting.GameObject.AddComponent<ContactLog>();
        var bystander = Sphere("bystander", new Vector3(5f, 0.5f, 0f), 0.5f).WithBody(kinematic: true);
        var bystanderLog = bystander.GameObject.AddComponent<ContactLog>();
        // Two frames of contact give one enter and two stays, the counts that the last assertion
        // relies on.
        harness.RunFrames(2);

        // One contact loses its collider by disabling, and both lose the ground by destruction.
        // The resting ball is hit by both changes and must still hear a single exit.
        resting.GetComponent<SphereCollider>()!.Enabled = false;
        GameObject.Destroy(GameObject.Find("ground"));
        harness.RunFrames(2);

        Assert.Equal((1, 1), (restingLog.Count("enter"), restingLog.Count("exit")));
        Assert.Equal((1, 1), (bystanderLog.Count("enter"), bystanderLog.Count("exit")));
        // Still two: a step that ends a contact sends the exit without another stay.
        Assert.Equal(2, restingLog.Count("stay"));
    }

    [Fact]
    public void The_body_hears_the_contacts_of_the_colliders_below_it()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var body = new GameObject("cart").AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var bodyLog = body.GameObject.AddComponent<ContactLog>();
        var wheel = Sphere("wheel", new Vector3(0f, 0.5f, 0f), 0.5f);
        // The collider has no body of its own and belongs to the cart's once parented, so both the
        // cart and the wheel hear the contact.
        wheel.Transform.SetParent(body.Transform);
        var wheelLog = wheel.GameObject.AddComponent<ContactLog>();

        harness.RunFrame();

        Assert.Equal(["enter", "stay"], bodyLog.Entries.Select(e => e.Kind));
        Assert.Equal(["enter", "stay"], wheelLog.Entries.Select(e => e.Kind));
        // The body hears for its children, so ThisCollider is what tells which of them was
        // touched.
        Assert.Same(wheel, bodyLog.First("enter").Collision!.GetContact(0).ThisCollider);
    }

    [Fact]
    public void Colliders_without_a_body_never_touch_each_other()
    {
        // The shapes overlap fully, so only the lack of a body can explain the silence.
        var a = Sphere("a", Vector3.Zero, 1f).GameObject.AddComponent<ContactLog>();
        var b = Box("b", Vector3.Zero, Vector3.One).GameObject.AddComponent<ContactLog>();

        harness.RunFrames(3);

        Assert.Empty(a.Entries);
        Assert.Empty(b.Entries);
    }

    [Fact]
    public void A_disabled_handler_hears_nothing()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var log = Sphere("ball", new Vector3(0f, 0.5f, 0f), 0.5f).WithBody(kinematic: true).GameObject.AddComponent<ContactLog>();
        log.Enabled = false;

        harness.RunFrames(2);

        Assert.Empty(log.Entries);
    }

    /// <summary>A kinematic mover (reach 0.5 along x) beside a still obstacle (reach 0.5) at the given gap.</summary>
    [Theory]
    [InlineData(Kind.Sphere, Kind.Sphere)]
    [InlineData(Kind.Sphere, Kind.Capsule)]
    [InlineData(Kind.Sphere, Kind.Box)]
    [InlineData(Kind.Capsule, Kind.Sphere)]
    [InlineData(Kind.Capsule, Kind.Capsule)]
    [InlineData(Kind.Capsule, Kind.Box)]
    [InlineData(Kind.Box, Kind.Sphere)]
    [InlineData(Kind.Box, Kind.Capsule)]
    public void Shapes_touch_within_the_contact_offset(Kind mover, Kind obstacle)
    {
        // Both shapes reach 0.5 along x, so the gap is the distance between centres minus 1. At
        // 1.02 it is 0.02, beyond the offset of 0.01; at 1.005 it is 0.005, within it; at 0.7 the
        // shapes overlap by 0.3.
        Make(obstacle, "obstacle", Vector3.Zero);
        var body = Make(mover, "mover", new Vector3(1.02f, 0f, 0f)).WithBody(kinematic: true);
        var log = body.GameObject.AddComponent<ContactLog>();

        harness.RunFrame();
        Assert.Empty(log.Entries);

        body.Transform.Position = new Vector3(1.005f, 0f, 0f);
        harness.RunFrame();
        Assert.Equal(1, log.Count("enter"));

        body.Transform.Position = new Vector3(0.7f, 0f, 0f);
        harness.RunFrame();
        // The latest entry is needed here, as the enter was recorded at the earlier gap.
        var overlap = log.Entries[^1].Collision!.GetContact(0);
        Assert.Equal(-0.3f, overlap.Separation, 3);
        AssertClose(Vector3.Right, overlap.Normal);
        // The point lies midway through the overlap, between the mover's side at 0.7 - 0.5 = 0.2
        // and the obstacle's at 0.5.
        Assert.Equal(0.35f, overlap.Point.x, 3);
    }

    [Fact]
    public void Two_boxes_never_touch()
    {
        // The boxes overlap by 0.5 and one has a body, yet no contact is reported; this is why the
        // pairs of the theory above leave out box against box.
        Box("obstacle", Vector3.Zero, Vector3.One);
        var log = Box("mover", new Vector3(0.5f, 0f, 0f), Vector3.One).WithBody(kinematic: true).GameObject.AddComponent<ContactLog>();

        harness.RunFrame();

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Every shape must reach 0.5 along x, as the gaps in the theory are worked out from that. The
    /// capsule is upright, so its height of 3 does not alter its reach.
    /// </summary>
    private static Collider Make(Kind kind, string name, Vector3 position) => kind switch
    {
        Kind.Sphere => Sphere(name, position, 0.5f),
        Kind.Capsule => Capsule(name, position, 0.5f, 3f),
        _ => Box(name, position, Vector3.One),
    };

    /// <summary>Walks at a set velocity by moving its transform, as a tween does, and stops at the first obstacle ahead.</summary>
    private sealed class Walker : Behaviour, ICollisionHandler
    {
        public Vector3 velocity;
        public Vector3 obstacleDirection;
        public bool touchedGround;

        public void OnCollisionStay(Collision collision)
        {
            // The flag only ever turns on, because stays arrive separately for each collider
            // touched and a later one for the fence must not clear it.
            touchedGround |= collision.Collider.CompareTag("Ground");
            // Once stopped, the walker still hears stays from the fence; the velocity check keeps
            // the direction from the first one.
            if (collision.Collider.CompareTag("OBSTACLE") && velocity != Vector3.Zero)
            {
                var toContact = collision.GetContact(0).Point - Transform.Position;
                // Height is dropped, because the contact may lie above or below the capsule's
                // centre and only the heading matters.
                obstacleDirection = new Vector3(toContact.x, 0f, toContact.z);
                velocity = Vector3.Zero;
            }
        }

        protected internal override void Update() => Transform.Position += velocity * Yardling.Engine.Timing.Time.DeltaTime;
    }
}
