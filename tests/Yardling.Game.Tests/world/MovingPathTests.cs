/*
 * Checks how MovingPath turns way points into linked nodes and draws the links as debug lines. Way
 * points are placed under one holder object and joined through their next lists; CollectNodes then
 * builds the graph and returns the node of the first path point. Tests that expect drawing store
 * that node in the path before running a frame and read the lines from the rendering module.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class MovingPathTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(MovingPath).Assembly);
    private readonly GameObject holder = new("path");

    public void Dispose() => harness.Dispose();

    private IReadOnlyList<DebugLine> Lines => harness.Runtime.Module<RenderingModule>().Lines;

    /// <summary>
    /// Links are named in one direction but hold in both: hub names nobody, yet its node lists west
    /// and east. The point outside is missing from pathPoints and still gets a node, because east
    /// names it.
    /// </summary>
    [Fact]
    public void A_way_point_named_by_several_others_gets_one_node_linked_to_each()
    {
        var hub = WalkArea.WayPoint(holder, "hub", new Vector3(0f, 0f, 0f));
        var west = WalkArea.WayPoint(holder, "west", new Vector3(-2f, 0f, 0f));
        var east = WalkArea.WayPoint(holder, "east", new Vector3(2f, 0f, 0f));
        var outside = WalkArea.WayPoint(holder, "outside", new Vector3(0f, 0f, 5f));
        west.next = [hub];
        east.next = [hub, outside];
        var path = holder.AddComponent<MovingPath>();
        path.pathPoints = [west, hub, east];

        var westNode = path.CollectNodes()!;

        var hubNode = Assert.Single(westNode.nodes!);
        Assert.Equal("hub", hubNode.name);
        Assert.Equal(["west", "east"], hubNode.nodes!.Select(n => n.name));
        Assert.Equal(["hub", "outside"], hubNode.nodes![1].nodes!.Select(n => n.name));
    }

    [Fact]
    public void The_path_is_drawn_for_5_seconds_from_both_ends_of_every_link_before_its_first_frame()
    {
        var a = WalkArea.WayPoint(holder, "a", new Vector3(0f, 0f, 0f));
        var b = WalkArea.WayPoint(holder, "b", new Vector3(3f, 0f, 0f));
        a.next = [b];
        var path = holder.AddComponent<MovingPath>();
        path.pathPoints = [a, b];
        path.node = path.CollectNodes();

        harness.RunFrame();

        // One link gives two lines, as each end draws to its neighbour: a to b, then b to a.
        Assert.Equal(2, Lines.Count);
        Assert.Equal((a.Transform.Position, b.Transform.Position), (Lines[0].From, Lines[0].To));
        Assert.Equal((b.Transform.Position, a.Transform.Position), (Lines[1].From, Lines[1].To));
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), Lines[0].Color);
        // Just past the 5 seconds that a line lasts.
        harness.RunFor(5.1f);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Without_way_points_there_is_no_node_no_drawing_and_an_empty_text()
    {
        var path = holder.AddComponent<MovingPath>();

        harness.RunFrame();

        Assert.Null(path.node);
        Assert.Empty(Lines);
        Assert.Equal("{}", path.ToString());
    }

    /// <summary>
    /// Drawing starts at the first way point's node. Since alone has no links, the linked pair
    /// other and third cannot be reached from it and stays undrawn, with an error naming the node
    /// as the only sign.
    /// </summary>
    [Fact]
    public void A_first_way_point_without_links_is_reported_and_nothing_else_is_drawn()
    {
        var alone = WalkArea.WayPoint(holder, "alone", Vector3.Zero);
        var other = WalkArea.WayPoint(holder, "other", Vector3.One);
        other.next = [WalkArea.WayPoint(holder, "third", new Vector3(2f, 0f, 2f))];
        var path = holder.AddComponent<MovingPath>();
        path.pathPoints = [alone, other];
        path.node = path.CollectNodes();

        harness.RunFrame();

        Assert.True(harness.LogContains("alone has no nodes", LogLevel.Error));
        Assert.Empty(Lines);
        // The outer brace belongs to the path, which prints {} when it has no node, and the inner
        // one to the node. Its link list is null, not empty, when nothing was linked.
        Assert.StartsWith("{{name =alone, nodes = null, id = ", path.ToString(), StringComparison.Ordinal);
    }
}
