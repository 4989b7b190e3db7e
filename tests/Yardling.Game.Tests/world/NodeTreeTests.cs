/*
 * Checks Node on small hand-built graphs: searches by place and name, the lines and directions of
 * links, parents and loose nodes, and removing and merging. Several tests start from Ring(), whose
 * cycle would keep a search going if nothing stopped it from coming round again. AddNode links
 * both nodes to each other, while RemoveNode changes one node's list only, and many expected
 * values rest on that difference. Some results are read from the log that the harness keeps.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class NodeTreeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log read by one test holds no
    /// lines of another.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(Node).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>A ring a - b - c - d - a along x, with a tail d - e.</summary>
    private static (Node A, Node B, Node C, Node D, Node E) Ring()
    {
        var a = new Node(new Vector3(0f, 0f, 0f), "a");
        var b = new Node(new Vector3(1f, 0f, 0f), "b");
        var c = new Node(new Vector3(2f, 0f, 0f), "c");
        var d = new Node(new Vector3(3f, 0f, 0f), "d");
        var e = new Node(new Vector3(4f, 0f, 0f), "e");
        a.AddNode(b);
        b.AddNode(c);
        c.AddNode(d);
        // Closes the cycle. As each AddNode also links back, a, b and c end with 2 links, d with 3
        // and e with 1.
        d.AddNode(a);
        d.AddNode(e);
        return (a, b, c, d, e);
    }

    /// <summary>
    /// A node without links may have no list at all, which counts as 0 here.
    /// </summary>
    private static List<int> LinkCounts(params Node[] nodes) => [.. nodes.Select(n => n.nodes?.Count ?? 0)];

    [Fact]
    public void A_search_by_position_ends_on_a_cycle_and_leaves_every_link_as_it_was()
    {
        var (a, b, c, d, e) = Ring();
        var before = LinkCounts(a, b, c, d, e);

        // The target lies 0.000001 off e along z, so the match must allow a tiny gap.
        Assert.Same(e, a.FindNode(new Vector3(4f, 0f, 0.000001f)));
        // No node stands at x = 9, so the search has to run out of nodes in spite of the cycle.
        Assert.Null(a.FindNode(new Vector3(9f, 0f, 0f)));
        Assert.Equal(before, LinkCounts(a, b, c, d, e));
    }

    [Fact]
    public void A_search_for_near_nodes_finds_equal_points_at_precision_0_and_stops_at_each_find()
    {
        var (a, _, c, d, _) = Ring();

        Assert.Equal([c], a.FindNodes(new Vector3(2f, 0f, 0f))!);
        // This point is 0.5 from both c and d, and neither counts at precision 0.
        Assert.Null(a.FindNodes(new Vector3(2.5f, 0f, 0f)));
        // a is too far; its links b and d are near enough, so c, which lies behind both, is never reached.
        Assert.Equal(["b", "d"], a.FindNodes(new Vector3(2f, 0f, 0f), 1.5f)!.Select(n => n.name));
        // The start node is tested too: d matches at once and is the only result.
        Assert.Equal([d], Node.FindNodes(d, new Vector3(3f, 0f, 0f), null)!);
    }

    [Fact]
    public void A_search_past_1000_steps_stops_with_an_error()
    {
        var chain = new List<Node> { new("n0") };
        for (var i = 1; i < 1100; i++)
        {
            var next = new Node(new Vector3(i, 0f, 0f), $"n{i}");
            chain[^1].AddNode(next);
            chain.Add(next);
        }

        // The node n1099 does exist in the chain, so null can only come from the step limit, which
        // logs an error and does not throw.
        Assert.Null(chain[0].FindNode(new Vector3(1099f, 0f, 0f)));
        Assert.True(harness.LogContains("Node: overcycling!", LogLevel.Error));
    }

    [Fact]
    public void The_lines_of_one_link_are_listed_from_both_ends()
    {
        var a = new Node(new Vector3(0f, 0f, 0f), "a");
        var b = new Node(new Vector3(1f, 0f, 2f), "b");
        a.AddNode(b);

        // The points go in pairs, one pair a line: a to b from a's list, then b to a from b's.
        Assert.Equal([a.point, b.point, b.point, a.point], a.CollectLines()!);
        Assert.Null(new Node("alone").CollectLines());
    }

    [Fact]
    public void The_link_toward_a_direction_carries_its_largest_share_and_none_points_against_every_axis()
    {
        var hub = new Node(new Vector3(0f, 0f, 0f), "hub");
        var east = new Node(new Vector3(1f, 0f, 0f), "east");
        var north = new Node(new Vector3(0f, 0f, 1f), "north");
        hub.AddNode(east);
        hub.AddNode(north);

        // The direction has a share of 1 along z and 0.3 along x, so north wins over east.
        Assert.Same(north, hub.GetNodeTo(new Vector3(0.3f, 0f, 1f), Matrix4x4.Identity));
        Assert.Null(hub.GetNodeTo(new Vector3(-1f, 0f, -1f), Matrix4x4.Identity));
    }

    [Fact]
    public void The_nearest_line_gives_both_nodes_and_the_foot_on_it()
    {
        var (a, b, _, _, _) = Ring();

        // The foot is 2 away from the point. The link a - d runs over the same stretch of x at the
        // same distance, and the expected pair is the one linked first.
        var line = a.GetNearestLine(new Vector3(0.5f, 0f, 2f))!;

        Assert.Same(a, line["node1"]);
        Assert.Same(b, line["node2"]);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), line["pos"]);
    }

    [Fact]
    public void Look_ups_by_name_and_by_link()
    {
        var (a, b, c, _, e) = Ring();
        var twin = new Node(new Vector3(7f, 0f, 0f), "c");
        e.AddNode(twin);

        // The twin hangs behind e, so the search by name must cross the whole graph; c comes first
        // in the list.
        Assert.Equal([c, twin], a.GetNodes("c")!);
        Assert.Same(c, a.GetNode("c"));
        Assert.Null(a.GetNodes("C"));
        Assert.Same(b, a.GetNode(b));
        // A look-up by node, like HasNode, sees direct links only: c is two steps from a.
        Assert.Null(a.GetNode(c));
        Assert.True(a.HasNode(new Vector3(1f, 0f, 0f)));
        Assert.False(a.HasNode(new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void Removing_the_only_link_leaves_the_list_absent_while_the_other_node_still_links_back()
    {
        var a = new Node(Vector3.Zero, "a");
        var b = new Node(Vector3.One, "b");
        a.AddNode(b);

        a.RemoveNode(b);

        Assert.Null(a.nodes);
        Assert.Equal([a], b.nodes!);
        Assert.True(harness.LogContains("!.!.!.!.!.! b removed"));
    }

    [Fact]
    public void Lists_of_loose_nodes_are_none_or_empty_when_there_are_none()
    {
        var (a, _, _, _, _) = Ring();

        // With nothing to report, one method gives null and the other an empty list, so callers
        // must treat them differently.
        Assert.Null(a.GetNoChildNodes());
        Assert.Empty(a.GetNoReferedNodes());
    }

    [Fact]
    public void Loose_nodes_are_found_after_one_way_changes()
    {
        var (a, b, c, d, e) = Ring();
        // The static form takes its first node out of the second one's list. Here d and then b
        // lose a, and e loses d, its only link; a still links to b and d, though nothing links to
        // a any more.
        Node.RemoveNode(a, d);
        Node.RemoveNode(a, b);
        Node.RemoveNode(d, e);

        Assert.Equal([a], a.GetNoReferedNodes());
        Assert.Equal([e], Node.GetNoChildNodes(e)!);
        Assert.Equal([a, c], Node.GetParents(b, a)!);
    }

    [Fact]
    public void A_parent_counts_once_for_every_entry_that_names_the_child()
    {
        var child = new Node("child");
        // The list is set directly, so that it can hold the same child twice.
        var parent = new Node("parent") { nodes = [child, child] };

        Assert.Equal([parent, parent], Node.GetParents(child, [parent, null, new Node("other")])!);
        Assert.Null(Node.GetParents(child, []));
    }

    [Fact]
    public void Merging_redirects_the_links_to_later_nodes_of_a_name_to_the_first_one()
    {
        var root = new Node(Vector3.Zero, "root");
        var keeper = new Node(Vector3.One, "door");
        var other = new Node(new Vector3(5f, 0f, 0f), "path");
        var duplicate = new Node(new Vector3(6f, 0f, 0f), "door");
        root.AddNode(keeper);
        root.AddNode(other);
        other.AddNode(duplicate);

        root.MergeSameNames();

        // From root, keeper is the first "door", so other's link to duplicate now leads to keeper.
        // The duplicate keeps its own link to other.
        Assert.Equal([root, keeper], other.nodes!);
        Assert.Equal([other], duplicate.nodes!);
        Assert.True(harness.LogContains("!.!.!.!.!.!.! MergeSameNames: count=1"));
        Assert.True(harness.LogContains("!.!.!.!.!.!.! removed {name =door, nodes = [path, ]"));
    }
}
