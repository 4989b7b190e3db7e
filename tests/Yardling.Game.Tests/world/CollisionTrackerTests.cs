/*
 * Moves a kinematic ball into and out of contact with a floor in a simulated engine and compares
 * the events CollisionTracker raises with the expected beginning, middle and end.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class CollisionTrackerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(CollisionTracker).Assembly);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_tracked_body_reports_a_contact_as_it_begins_lasts_and_ends()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var ball = new GameObject("ball");
        // The floor's top lies at 0.5 and the ball's lowest point at 0.95 - 0.5 = 0.45, so the two
        // overlap by 0.05 from the start.
        ball.Transform.Position = new Vector3(0f, 0.95f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var tracker = ball.AddComponent<CollisionTracker>();
        var heard = new List<(CollisionType Type, string Other)>();
        tracker.onCollision += (type, collision) => heard.Add((type, collision.GameObject.Name));

        harness.RunFor(0.1f);
        // At y = 3 the ball's lowest point is 2.5, two units clear of the floor, which ends the
        // contact.
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        harness.RunFor(0.1f);

        Assert.Equal((CollisionType.Enter, "floor"), heard[0]);
        Assert.Contains((CollisionType.Stay, "floor"), heard);
        Assert.Equal((CollisionType.Exit, "floor"), heard[^1]);
        Assert.Single(heard, h => h.Type == CollisionType.Exit);
    }
}
