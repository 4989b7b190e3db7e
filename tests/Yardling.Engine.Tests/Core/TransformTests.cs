/*
 * Checks the transform hierarchy: how poses combine from parent to child, how changes are
 * detected, how children are ordered, and how objects and components are looked up. The tests
 * build small trees through the public API and read the results straight back without running a
 * frame, so poses and lookups must be up to date as soon as a setter returns. World positions are
 * compared with a small tolerance because rotations bring in rounding.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class TransformTests : IDisposable
{
    private readonly EngineHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_child_follows_its_parent_and_converts_points_both_ways()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // The local point (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the 90 degree yaw to
        // (2, 0, 0), then moved by the parent's position to (12, 0, 0).
        AssertClose(new Vector3(12f, 0f, 0f), child.Position);
        AssertClose(new Vector3(0f, 0f, 1f), parent.InverseTransformPoint(child.Position));
        AssertClose(Vector3.Right, child.Forward);
    }

    /// <summary>
    /// Each part runs twice: once written with the value it already has, which must leave the stamp
    /// alone, and once with a changed value.
    /// </summary>
    [Theory]
    [InlineData("local position", false)]
    [InlineData("local rotation", false)]
    [InlineData("local scale", false)]
    [InlineData("world position", false)]
    [InlineData("local position", true)]
    [InlineData("local rotation", true)]
    [InlineData("local scale", true)]
    [InlineData("world position", true)]
    public void Only_a_pose_that_changes_stamps_the_transform(string part, bool changes)
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        var transform = new GameObject("child").Transform;
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalPosition = new Vector3(1f, 0f, 0f);
        transform.LocalRotation = Quaternion.Euler(0f, 30f, 0f);
        transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Taken after the setup writes, so that only the single write in the switch can make a
        // difference.
        var stamp = transform.ChainPoseStamp;

        // With 0 the setter still runs but gets an equal value; with 1 one component differs.
        var by = changes ? 1f : 0f;
        switch (part)
        {
            case "local position":
                transform.LocalPosition = new Vector3(1f, by, 0f);
                break;
            case "local rotation":
                transform.LocalRotation = Quaternion.Euler(0f, 30f + by, 0f);
                break;
            case "local scale":
                transform.LocalScale = new Vector3(2f, 2f + by, 2f);
                break;
            case "world position":
                // Moves the parent and leaves the child's own pose untouched, so the child's stamp
                // has to take in changes further up the chain.
                parent.Position = new Vector3(1f, 2f + by, 3f);
                break;
        }

        Assert.Equal(changes, transform.ChainPoseStamp != stamp);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5f, 1f, 5f);
        parent.Rotation = Quaternion.Euler(0f, 45f, 0f);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1f, 2f, 3f);

        // Without the second argument the world position is kept, so the local pose must be
        // recalculated against the moved and turned parent.
        child.SetParent(parent);

        AssertClose(new Vector3(1f, 2f, 3f), child.Position);
        Assert.Equal(0, child.GetSiblingIndex());
    }

    [Fact]
    public void Siblings_keep_their_order_and_can_be_moved()
    {
        var parent = new GameObject("parent").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
        {
            new GameObject(name).Transform.SetParent(parent);
        }

        // Moving c to the front shifts a and b back by one while they keep their order: a, b, c
        // becomes c, a, b.
        parent.Find("c")!.SetSiblingIndex(0);

        Assert.Equal(["c", "a", "b"], parent.Children.Select(c => c.Name));
        Assert.Same(parent.GetChild(1), parent.Find("a"));
    }

    [Fact]
    public void Components_are_found_on_parents_and_children_active_only_unless_asked()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(middle.Transform);
        var marker = leaf.AddComponent<Marker>();
        // The leaf stays active itself but is inactive through its parent, which is enough for the
        // default searches to skip it.
        middle.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(marker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_tag_while_active()
    {
        var door = new GameObject("door") { Tag = "OBSTACLE" };
        var handle = new GameObject("handle");
        handle.Transform.SetParent(door.Transform);

        // A slash separates parent and child names in the search path.
        Assert.Same(handle, GameObject.Find("door/handle"));
        Assert.Same(door, GameObject.FindWithTag("OBSTACLE"));
        // Once inactive, the door is no longer found by name or by tag.
        door.SetActive(false);
        Assert.Null(GameObject.Find("door"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("OBSTACLE"));
    }

    /// <summary>
    /// Allows a distance of less than 0.0001 and puts both vectors in the failure message.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Marker : Behaviour
    {
    }
}
