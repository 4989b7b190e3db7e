/*
 * Checks the walk graph's Node: linking, listing a connected graph, finding the cheapest chain
 * between two nodes and finding the nearest node. Each test builds a small graph with AddNode,
 * whose links go both ways, so the order of the AddNode calls decides the order of walking and
 * settles ties. Listing counts its visits in the static Node.zzz and logs an error for those
 * beyond 10000.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class NodeTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(Node).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Counts over the whole log of the harness, so the errors of successive walks in one test add
    /// up.
    /// </summary>
    private int Overcyclings => harness.Log.Count(e => e.Message == "Node: overcycling!" && e.Level == LogLevel.Error);

    [Fact]
    public void Links_are_two_way_and_never_doubled()
    {
        var a = new Node(Vector3.Zero, "a");
        var b = new Node(Vector3.One, "b");

        // The second call repeats a link that the first already made from both sides, and the null
        // is ignored; either would show up as an extra entry in the lists.
        a.AddNode(b);
        b.AddNode(a);
        a.AddNode(null);

        Assert.Equal([b], a.nodes!);
        Assert.Equal([a], b.nodes!);
    }

    [Fact]
    public void The_node_list_walks_depth_first_each_node_once()
    {
        var root = new Node("root");
        var left = new Node("left");
        var leaf = new Node("leaf");
        var right = new Node("right");
        root.AddNode(left);
        left.AddNode(leaf);
        root.AddNode(right);
        right.AddNode(leaf);

        // As links go both ways, the walk reaches right through leaf before root gets to its own
        // link to it. Nodes already listed are skipped, so leaf and right appear once.
        Assert.Equal(["root", "left", "leaf", "right"], root.GetNodeList()!.Select(n => n.name));
        // The static overload goes on from the current count, so a direct caller sets it to zero
        // first.
        Node.zzz = 0f;
        Assert.Equal(root.GetNodeList()!, Node.GetNodeList(root, null)!);
    }

    /// <summary>
    /// A node is listed once, but following a link to an already listed node still counts as a
    /// visit. That is how 110 nodes pass the limit, and why the list is complete all the same.
    /// </summary>
    [Fact]
    public void A_walk_past_10000_visits_stops_with_an_error_for_every_further_visit()
    {
        var nodes = Enumerable.Range(0, 110).Select(i => new Node($"n{i}")).ToList();
        foreach (var a in nodes)
        {
            foreach (var b in nodes)
            {
                if (a != b)
                {
                    a.AddNode(b);
                }
            }
        }

        var list = nodes[0].GetNodeList()!;

        // 110 nodes with 109 links each: 1 + 110 * 109 = 11991 visits, 1991 of them past the limit.
        Assert.Equal(110, list.Count);
        Assert.Equal(1991, Overcyclings);
        Assert.Equal(11991f, Node.zzz);
        Node.zzz = 0f;
        Assert.Equal(list, Node.GetNodeList(nodes[0], null)!);
        // The second walk adds another 1991 errors to the same log, 3982 in all.
        Assert.Equal(2 * 1991, Overcyclings);
    }

    [Fact]
    public void A_search_from_a_node_to_itself_is_that_node()
    {
        var only = new Node("only");

        Assert.Equal([only], Node.GetDirection(only, only)!);
    }

    /// <summary>
    /// Both chains measure twice the square root of 2, about 2.83, and both middle nodes lie
    /// equally far from the goal, so only the order in which from was linked can decide.
    /// </summary>
    [Theory]
    [InlineData(true, "from, upper, to")]
    [InlineData(false, "from, lower, to")]
    public void Of_two_equally_cheap_chains_the_one_that_reached_the_cost_first_wins(bool upperFirst, string chain)
    {
        var from = new Node(new Vector3(0f, 0f, 0f), "from");
        var upper = new Node(new Vector3(1f, 0f, 1f), "upper");
        var lower = new Node(new Vector3(1f, 0f, -1f), "lower");
        var to = new Node(new Vector3(2f, 0f, 0f), "to");
        from.AddNode(upperFirst ? upper : lower);
        from.AddNode(upperFirst ? lower : upper);
        upper.AddNode(to);
        lower.AddNode(to);

        Assert.Equal(chain, string.Join(", ", Node.GetDirection(from, to)!.Select(n => n.name)));
    }

    [Fact]
    public void A_node_reached_again_more_cheaply_is_opened_again_and_the_cheapest_chain_wins()
    {
        // The search opens "far" first (it lies nearer the goal), reaches "bend" and the goal
        // through it, and only then finds the shorter way to "bend" through "near".
        var from = new Node(new Vector3(0f, 0f, 0f), "from");
        var far = new Node(new Vector3(8f, 0f, 5f), "far");
        var near = new Node(new Vector3(3f, 0f, 0f), "near");
        var bend = new Node(new Vector3(9f, 0f, 0f), "bend");
        var goal = new Node(new Vector3(10f, 0f, 0f), "goal");
        from.AddNode(far);
        from.AddNode(near);
        far.AddNode(bend);
        near.AddNode(bend);
        bend.AddNode(goal);

        // The chain through near measures 3 + 6 + 1 = 10, the one through far about 9.4 + 5.1 + 1
        // = 15.5. A search that kept the first way it found to bend would return the longer one.
        Assert.Equal("from, near, bend, goal", string.Join(", ", Node.GetDirection(from, goal)!.Select(n => n.name)));
    }

    /// <summary>
    /// The result is null, not an empty or partial chain, so callers must check for it.
    /// </summary>
    [Fact]
    public void A_goal_that_no_chain_reaches_gives_no_chain()
    {
        var from = new Node(Vector3.Zero, "from");
        from.AddNode(new Node(Vector3.One, "neighbour"));

        Assert.Null(Node.GetDirection(from, new Node(new Vector3(5f, 0f, 5f), "island")));
    }

    /// <summary>
    /// The point at 3 lies 1 away from both b and c. Because a was linked to c first, the walk
    /// meets c before b, and an equal distance does not replace it.
    /// </summary>
    [Fact]
    public void The_nearest_node_is_the_first_of_equally_near_ones_in_walk_order()
    {
        var a = new Node(new Vector3(0f, 0f, 0f), "a");
        var b = new Node(new Vector3(2f, 0f, 0f), "b");
        var c = new Node(new Vector3(4f, 0f, 0f), "c");
        a.AddNode(c);
        a.AddNode(b);

        Assert.Same(c, a.GetNearestNode(new Vector3(3f, 0f, 0f)));
    }
}
