/*
 * Tests the walk graph that MovingSquares builds from linked way-points: how points are grouped
 * into boxes, which boxes become neighbours, and how the nearest walkable point or square is
 * found. The grouping tests place way-points by hand, while those of linking and searching pass
 * rectangles to WalkArea.Build. Way-points and links have to be in place before MovingSquares is
 * added, since its squares are read straight afterwards without running a frame. Node ids come
 * from one static counter that all these tests share.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Test classes of one xunit collection do not run in parallel, which matters here because
/// Node.id_counter is static and one test overwrites it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class WalkGraphTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(MovingSquares).Assembly);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Way_points_that_name_each_other_make_one_square_named_by_the_first_word_of_its_first_point()
    {
        var area = new GameObject("walk area");
        var a = WalkArea.WayPoint(area, "yard gate", new Vector3(0f, 0f, 0f));
        var b = WalkArea.WayPoint(area, "b", new Vector3(6f, 0f, 1f));
        var c = WalkArea.WayPoint(area, "c", new Vector3(2f, 0f, 5f));
        var lonely = WalkArea.WayPoint(area, "lonely", new Vector3(40f, 0f, 40f));
        var plain = new GameObject("not a way-point");
        plain.Transform.SetParent(area.Transform);
        // Only direct children of the area count. If this grandchild's link were followed, it
        // would form a second square with the lonely point, which has no link of its own and so
        // gets none.
        WalkArea.WayPoint(plain, "grandchild", new Vector3(-9f, 0f, -9f)).next = [lonely];
        a.next = [b];
        // The link is given from c's side only, yet c joins a's group: a link ties both ends
        // together whichever of them holds it.
        c.next = [a];

        var squares = area.AddComponent<MovingSquares>().squares!;

        var square = Assert.Single(squares);
        Assert.Equal("yard", square.name);
        // The box spans the extremes of the three points: x from 0 to b's 6, z from 0 to c's 5.
        // The square's point is its centre, (3, 0, 2.5).
        Assert.Equal("{xMin=0, yMin=0, zMin=0, width=6, height=0, deep =5}", square.box.ToString());
        Assert.Equal(new Vector3(3f, 0f, 2.5f), square.point);
    }

    [Fact]
    public void A_way_point_linked_into_two_groups_joins_the_first_and_the_groups_stay_apart()
    {
        var area = new GameObject("walk area");
        var p1 = WalkArea.WayPoint(area, "first", new Vector3(0f, 0f, 0f));
        var p2 = WalkArea.WayPoint(area, "p2", new Vector3(2f, 0f, 2f));
        var p3 = WalkArea.WayPoint(area, "second", new Vector3(10f, 0f, 0f));
        var p4 = WalkArea.WayPoint(area, "p4", new Vector3(12f, 0f, 2f));
        var bridge = WalkArea.WayPoint(area, "bridge", new Vector3(1f, 0f, 1f));
        p1.next = [p2];
        p3.next = [p4];
        bridge.next = [p2, p4];

        var squares = area.AddComponent<MovingSquares>().squares!;

        Assert.Equal(["first", "second"], squares.Select(s => s.name));
        // The bridge joins the first group and brings its other link, p4, along, so the box
        // stretches from 0 to p4's x of 12. The second box still spans 10 to 12, so p4 counts in
        // both and the groups are not merged.
        Assert.Equal("{xMin=0, yMin=0, zMin=0, width=12, height=0, deep =2}", squares[0].box.ToString());
        Assert.Equal("{xMin=10, yMin=0, zMin=0, width=2, height=0, deep =2}", squares[1].box.ToString());
    }

    [Fact]
    public void Linked_way_points_whose_objects_are_gone_are_skipped()
    {
        var area = new GameObject("walk area");
        var a = WalkArea.WayPoint(area, "a", new Vector3(0f, 0f, 0f));
        var gone = WalkArea.WayPoint(area, "gone", new Vector3(50f, 0f, 50f));
        var b = WalkArea.WayPoint(area, "b", new Vector3(4f, 0f, 4f));
        a.next = [gone, b];
        // Destroyed at once rather than at the end of a frame, so the dead link is already there
        // when the squares are built. Counting it would push the far corner out to 50.
        GameObject.DestroyImmediate(gone.GameObject);

        var square = Assert.Single(area.AddComponent<MovingSquares>().squares!);

        Assert.Equal(new Vector3(4f, 0f, 4f), square.box.cornerMax);
    }

    [Fact]
    public void Squares_are_linked_where_their_borders_cross_or_touch_in_list_order()
    {
        // The second square lies wholly inside the first without touching its border, so it gets
        // no link. The third touches the first along x = 10, and the fourth cuts through the
        // borders of both. A square without neighbours has null nodes, not an empty list.
        var area = WalkArea.Build("0 0 10 10", "3 3 5 5", "10 2 20 8", "9 -5 11 20", "30 30 31 31");
        var s = area.squares!;

        Assert.Equal([s[2], s[3]], s[0].nodes!);
        Assert.Null(s[1].nodes);
        Assert.Equal([s[0], s[3]], s[2].nodes!);
        Assert.Equal([s[0], s[2]], s[3].nodes!);
        Assert.Null(s[4].nodes);
    }

    [Fact]
    public void Squares_that_share_a_stretch_of_border_cross_only_at_its_ends()
    {
        var area = WalkArea.Build("0 0 10 10", "10 2 20 8");
        var s = area.squares!;

        var crossings = NodeSquare.GetIntersections(s[0], s[1])!;

        // Checked without count or order, so a corner found more than once is accepted. Points
        // between z = 2 and z = 8 on the shared border are not.
        Assert.All(crossings, c => Assert.True(c == new Vector3(10f, 0f, 8f) || c == new Vector3(10f, 0f, 2f), $"crossing at {c}"));
        Assert.Contains(new Vector3(10f, 0f, 8f), crossings);
        Assert.Contains(new Vector3(10f, 0f, 2f), crossings);
    }

    [Fact]
    public void Squares_apart_have_no_crossing_and_stand_in_with_the_nearer_of_their_nearest_points()
    {
        var area = WalkArea.Build("0 0 4 4", "10 0 14 4");
        var s = area.squares!;

        Assert.Null(NodeSquare.GetIntersections(s[0], s[1]));
        // The squares face each other across a gap from x = 4 to x = 10, so the candidates at z =
        // 2 are (4, 0, 2) and (10, 0, 2), and the first square's is given.
        var stand_in = NodeSquare.GetNearestIntersection(s[0], s[1], new Vector3(2f, 0f, 2f), new Vector3(12f, 0f, 2f));

        Assert.NotEqual(Vector3.Zero, stand_in);
        Assert.Equal(new Vector3(4f, 0f, 2f), stand_in);
    }

    [Theory]
    [InlineData("5 0 5", "5 0 5")] // on the area
    [InlineData("5 0 -3", "5 0 0")] // beside the first square
    [InlineData("15 0 5", "10 0 5")] // equally near both: the first square wins
    [InlineData("3 2 5", "0 0 5")] // above a flat square: onto its nearest border
    public void The_nearest_walkable_point_comes_from_the_nearest_square(string point, string nearest)
    {
        var area = WalkArea.Build("0 0 10 10", "20 0 30 10");

        // In the last case the flat box does not contain the raised point, so it is moved to the
        // closest side, x = 0 at 3 units, instead of straight down to (3, 0, 5).
        PointAssert.Near(WalkArea.Point(nearest), area.GetNearestPoint(WalkArea.Point(point), false));
    }

    [Fact]
    public void An_area_without_squares_leaves_a_point_where_it_is()
    {
        var area = WalkArea.Build();

        // The height of 1 is kept too. The square lookup gives null here, so its callers have to
        // allow for an empty area.
        Assert.Equal(new Vector3(7f, 1f, -2f), area.GetNearestPoint(new Vector3(7f, 1f, -2f), false));
        Assert.Null(area.GetNearestNode(new Vector3(7f, 1f, -2f)));
    }

    [Fact]
    public void The_nearest_point_can_be_logged_square_by_square()
    {
        var area = WalkArea.Build("0 0 10 10", "20 0 30 10");

        // The flag turns on one line per square and one for the result: from x = 12 the first
        // square ends 2 away at 10, and the second begins 8 away at 20.
        area.GetNearestPoint(new Vector3(12f, 0f, 5f), true);

        Assert.Contains(harness.Log, e => e.Message == "square0 p=(10.0, 0.0, 5.0) dist=2");
        Assert.Contains(harness.Log, e => e.Message == "square1 p=(20.0, 0.0, 5.0) dist=8");
        Assert.Contains(harness.Log, e => e.Message == "result =(10.0, 0.0, 5.0) distMin=2");
    }

    [Fact]
    public void The_nearest_square_is_the_first_of_equally_near_ones()
    {
        var area = WalkArea.Build("0 0 10 10", "20 0 30 10");

        // At x = 15 both squares are 5 away and the earlier one is kept; at x = 16 the gaps are 6
        // and 4.
        Assert.Same(area.squares![0], area.GetNearestNode(new Vector3(15f, 0f, 5f)));
        Assert.Same(area.squares[1], area.GetNearestNode(new Vector3(16f, 0f, 5f)));
    }

    [Fact]
    public void A_rebuild_makes_new_squares_with_new_ids()
    {
        var area = WalkArea.Build("0 0 10 10");
        var first = area.squares![0];

        // Init replaces the squares instead of updating them, so a square held from before no
        // longer belongs to the area.
        area.Init();

        Assert.NotSame(first, area.squares![0]);
        Assert.True(area.squares[0].id > first.id);
    }

    [Fact]
    public void Texts_of_nodes_squares_and_way_points()
    {
        var area = WalkArea.Build("0 0 10 10", "8 0 20 10");
        var s = area.squares!;
        var loose = new Node(new Vector3(1.26f, 0f, -2f), "loose");
        var firstCorner = area.GetComponentsInChildren<MovingPathPoint>()[0];

        // Only squares add a box to their text. Lists keep a separator after their last entry,
        // missing nodes read as null, and coordinates are rounded to one decimal, so 1.26 shows as
        // 1.3.
        const string Box = ", box={xMin=0, yMin=0, zMin=0, width=10, height=0, deep =10}";
        Assert.Equal("{name =square0, nodes = [square1, ]}" + Box, s[0].ToString(false));
        Assert.Equal("{name =square0, nodes = [square1, ], id = " + s[0].id + ", point = (5.0, 0.0, 5.0)}" + Box, s[0].ToString());
        Assert.Equal("{name =loose, nodes = null, id = " + loose.id + ", point = (1.3, 0.0, -2.0)}", loose.ToString());
        Assert.Equal("square0 corner[square0 far corner, ]", firstCorner.ToString());
    }

    [Fact]
    public void Ids_count_up_from_1_and_start_again_from_0_at_the_top()
    {
        // Holds only if the static counter stands at 0 when the test begins.
        Assert.Equal(1UL, new Node("first").id);

        // The next step would reach ulong.MaxValue. The counter goes to 0 instead and logs an
        // error, so 0 is given out only on wrapping, and counting resumes at 1.
        Node.id_counter = ulong.MaxValue - 1;

        Assert.Equal(0UL, new Node("wrapped").id);
        Assert.True(harness.LogContains("id_counter is too much!", LogLevel.Error));
        Assert.Equal(1UL, new Node("after").id);
    }
}
