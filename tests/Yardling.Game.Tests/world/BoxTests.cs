/*
 * Checks the geometry of Box, an axis-aligned box given by its lowest corner and its three sizes.
 * The tests need no engine: they call a Box directly and compare points, mostly on the shared
 * Flat, whose zero height makes its lower and upper edges coincide. Several expected values depend
 * on the order of corners and edges, because the first match in that order wins. Reordering them
 * inside Box would therefore change crossings and ties, not just the lists.
 */
using Yardling.Engine.Mathematics;
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

public sealed class BoxTests
{
    // A flat box of 10 along x and 4 along z at height 0, as the walk graph makes them.
    private static readonly Box Flat = new(0f, 0f, 0f, 10f, 0f, 4f);

    [Fact]
    public void Corners_run_round_the_lower_rectangle_then_the_upper_one()
    {
        // The last three numbers are sizes, not a second corner: x runs from 1 to 1 + 4 = 5, y
        // from 2 to 7 and z from 3 to 9, which puts the centre at (3, 4.5, 6).
        var box = new Box(1f, 2f, 3f, 4f, 5f, 6f);

        Assert.Equal(
            [new(1, 2, 3), new(1, 2, 9), new(5, 2, 9), new(5, 2, 3), new(1, 7, 3), new(1, 7, 9), new(5, 7, 9), new(5, 7, 3)],
            box.corners);
        Assert.Equal(new Vector3(3f, 4.5f, 6f), box.center);
        Assert.Equal(new Vector3(5f, 7f, 9f), box.cornerMax);
    }

    [Fact]
    public void Edges_give_the_lower_rectangle_the_upper_one_and_the_upright_edges_upper_corner_first()
    {
        var box = new Box(0f, 0f, 0f, 1f, 1f, 1f);
        var c = box.corners;

        var edges = box.edges;

        Assert.Equal(12, edges.Count);
        // Edges 0 to 3 are the lower ones, 4 to 7 the upper and 8 to 11 the upright. The two ends
        // are compared in order, so a swapped pair fails.
        Assert.Equal([c[1], c[0]], edges[0]);
        Assert.Equal([c[0], c[3]], edges[3]);
        Assert.Equal([c[4], c[7]], edges[7]);
        Assert.Equal([c[4], c[0]], edges[8]);
        Assert.Equal([c[7], c[3]], edges[11]);
        Assert.Equal([c[0], c[3], c[7], c[4]], box.polys[5]);
    }

    /// <summary>
    /// With no height, only y = 0 counts as inside. The row with 10.001 shows that a thousandth
    /// over the bound is already out.
    /// </summary>
    [Theory]
    [InlineData("5 0 2", true)]
    [InlineData("0 0 0", true)]
    [InlineData("10 0 4", true)]
    [InlineData("10 0 2", true)]
    [InlineData("10.001 0 2", false)]
    [InlineData("5 0 -0.001", false)]
    [InlineData("5 0.5 2", false)]
    [InlineData("5 -0.5 2", false)]
    public void A_point_is_in_the_box_with_every_bound_included_and_all_three_coordinates_counting(string point, bool inside) =>
        Assert.Equal(inside, Flat.InRange(WalkArea.Point(point)));

    /// <summary>
    /// In the last row the edges at z = 0 and z = 4 are both the square root of 13 away, and the
    /// one at z = 4 comes earlier in edge order.
    /// </summary>
    [Theory]
    [InlineData("5 0 2", "5 0 2")] // inside
    [InlineData("10 0 4", "10 0 4")] // on a corner
    [InlineData("5 0 7", "5 0 4")] // beside the far edge
    [InlineData("-3 0 1", "0 0 1")] // beside the near end
    [InlineData("13 0 8", "10 0 4")] // off a corner
    [InlineData("10.04 0 6", "10.04 0 4")] // just past an edge's end, within its slack
    [InlineData("5 3 2", "5 0 4")] // above the middle: the first of the two nearest borders
    public void The_nearest_point_of_a_flat_box(string point, string nearest) =>
        PointAssert.Near(WalkArea.Point(nearest), Flat.GetNearestPoint(WalkArea.Point(point)));

    [Fact]
    public void A_box_of_no_size_has_no_edges_and_draws_every_point_to_its_corner()
    {
        // All eight corners fall on (2, 0, 3), so no edge has a length to cross or project onto,
        // and the nearest point falls back to the corner.
        var dot = new Box(2f, 0f, 3f, 0f, 0f, 0f);

        dot.Intersection(new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 5f), out var crossed);
        dot.ProjectEdge(new Vector3(2f, 0f, 9f), out var projected);

        Assert.False(crossed);
        Assert.False(projected);
        Assert.Equal(new Vector3(2f, 0f, 3f), dot.GetNearestPoint(new Vector3(7f, 0f, -4f)));
    }

    [Fact]
    public void A_segment_across_two_edges_crosses_the_one_first_in_edge_order_not_the_nearest()
    {
        // Coming from z = -2 the segment meets the edge at z = 0 first, yet the answer is the one
        // at z = 4.
        var crossing = Flat.Intersection(new Vector3(5f, 0f, -2f), new Vector3(5f, 0f, 6f), out var crossed);

        Assert.True(crossed);
        Assert.Equal(new Vector3(5f, 0f, 4f), crossing);
        // Two crossings are listed twice: once for the lower edges, then again for the upper ones
        // in the same place.
        Assert.Equal([new(5f, 0f, 4f), new(5f, 0f, 0f), new(5f, 0f, 4f), new(5f, 0f, 0f)], Flat.Intersections(new Vector3(5f, 0f, -2f), new Vector3(5f, 0f, 6f)));
    }

    [Fact]
    public void A_segment_inside_the_box_crosses_nothing()
    {
        var crossing = Flat.Intersection(new Vector3(2f, 0f, 1f), new Vector3(8f, 0f, 3f), out var crossed);

        Assert.False(crossed);
        // Zero can also be a real crossing, so only the flag tells a caller that there was none.
        Assert.Equal(Vector3.Zero, crossing);
        // No crossing gives null, not an empty list.
        Assert.Null(Flat.Intersections(new Vector3(2f, 0f, 1f), new Vector3(8f, 0f, 3f)));
    }

    [Fact]
    public void A_point_off_a_corner_projects_onto_no_edge()
    {
        // The point is beyond both x = 10 and z = 4, so its perpendiculars miss the edges' ends;
        // GetNearestPoint answers the same point with the corner (10, 0, 4).
        Flat.ProjectEdge(new Vector3(13f, 0f, 8f), out var success);

        Assert.False(success);
    }

    [Fact]
    public void Its_text_names_the_six_numbers()
    {
        var box = new Box(1f, 0f, 2.5f, 4f, 0f, 3f);

        Assert.Equal("{xMin=1, yMin=0, zMin=2.5, width=4, height=0, deep =3}", box.ToString());
    }

    [Fact]
    public void A_plane_projection_takes_the_nearest_candidate_in_the_box()
    {
        var cube = new Box(0f, 0f, 0f, 2f, 2f, 2f);

        Assert.Equal(new Vector3(1f, 1f, 0f), Box.ProjectPlane(cube, new Vector3(1f, 1f, 5f)));
        Assert.True(Box.IsLine(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 2f)));
        Assert.False(Box.IsLine(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 2f), new Vector3(3f, 0f, 4f)));
    }
}
