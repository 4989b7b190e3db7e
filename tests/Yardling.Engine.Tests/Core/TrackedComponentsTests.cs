/*
 * Checks that the runtime's per-type component lists stay correct and in creation order when a
 * whole object tree or a single component is destroyed. The lists are fetched once, before any
 * object exists, and the same references are compared after each destruction, so they have to be
 * live views.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class TrackedComponentsTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(TrackedComponentsTests).Assembly);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_destroyed_tree_leaves_the_tracked_lists_holding_exactly_the_others_in_creation_order()
    {
        var renderers = harness.Runtime.Tracked<MeshRenderer>();
        var colliders = harness.Runtime.Tracked<Collider>();
        var first = new GameObject("first").AddComponent<MeshRenderer>();
        var street = new GameObject("street");
        for (var i = 0; i < 5; i++)
        {
            var house = new GameObject($"house {i}");
            house.AddComponent<MeshRenderer>();
            house.AddComponent<BoxCollider>();
            // The houses are created between first and last, so destroying the street must take
            // five entries out of the middle of the renderer list.
            house.Transform.SetParent(street.Transform, worldPositionStays: false);
        }

        var last = new GameObject("last");
        var lastRenderer = last.AddComponent<MeshRenderer>();
        var lastCollider = last.AddComponent<BoxCollider>();

        GameObject.DestroyImmediate(street);

        Assert.Equal([first, lastRenderer], renderers);
        // The colliders were added as BoxCollider but are tracked under their base type Collider.
        Assert.Equal([lastCollider], colliders);

        // Removing one component must leave its object's collider tracked.
        GameObject.DestroyImmediate(lastRenderer);

        Assert.Equal([first], renderers);
        Assert.Equal([lastCollider], colliders);
    }
}
