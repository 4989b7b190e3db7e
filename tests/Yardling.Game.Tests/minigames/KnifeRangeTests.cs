/*
 * Exercises the geometry of a disc shared by two sides, whose split is held as two arc angles and
 * a list of border points between the arc ends. Each test sets a split, usually cuts it with
 * Slice, and then reads the result through Line, Perimeter, PerimeterSquare or the stored data.
 * Slice takes a point, a direction and the side being cut, and what that side loses goes to the
 * other. Areas are compared with tolerances because the arcs are polygons of sampled points. The
 * last tests cover the drawing of outlines.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// A board of radius 1 at the origin. The starting split gives the player the half on the +x side:
/// its border is the chord from (0, 0, -1) to (0, 0, 1).
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class KnifeRangeTests : IDisposable
{
    private const float HalfPi = MathF.PI / 2f;

    private readonly EngineHarness harness = new(typeof(KnifeRange).Assembly);
    private readonly KnifeRange board;

    public KnifeRangeTests()
    {
        board = new GameObject("board").AddComponent<KnifeRange>();
        // Angle 0 points along +x and angles grow towards -z, so a_to at pi / 2 is the point (0,
        // 0, -1) and a_from is (0, 0, 1). With no border points the two are joined by a straight
        // chord.
        board.Set(new KnifeRangeData { a_from = -HalfPi, a_to = HalfPi });
    }

    public void Dispose() => harness.Dispose();

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Tests against the computer's outline and not against the negation of Mine, so overlaps and
    /// gaps between the sides can be noticed.
    /// </summary>
    private bool Mine(float x, float z) => board.IsInside(P(x, z), board.Perimeter(true, true));

    private bool Theirs(float x, float z) => board.IsInside(P(x, z), board.Perimeter(false, true));

    /// <summary>The first cut: the player's side along +x at (0.5, 0, -0.5) loses what lies below z = -0.5.</summary>
    private void CutThePlayersLowerQuarter() => Assert.True(board.Slice(P(0.5f, -0.5f), Vector3.Right, true).Success);

    [Fact]
    public void The_starting_split_gives_each_side_half_the_disc_with_the_player_on_the_plus_x_side()
    {
        PointAssert.Route([P(0f, -1f), P(0f, 1f)], board.Line(true));
        // The same border runs the opposite way for the computer, so that each outline continues
        // from its own arc.
        PointAssert.Route([P(0f, 1f), P(0f, -1f)], board.Line(false));
        Assert.True(Mine(0.9f, 0f));
        Assert.False(Mine(-0.9f, 0f));
        Assert.True(Theirs(-0.9f, 0f));

        // A little under pi / 2: the arc is sampled every 0.1 radian.
        Assert.InRange(board.PerimeterSquare(true), 1.52f, 1.545f);
        Assert.InRange(board.PerimeterSquare(false), 1.52f, 1.545f);
    }

    [Fact]
    public void A_cut_across_the_border_and_the_arc_moves_the_arc_end_to_the_crossing_and_keeps_the_part_beyond_the_knife()
    {
        var before = board.PerimeterSquare(true);

        var (cross1, cross2, success) = board.Slice(P(0.5f, -0.5f), Vector3.Right, true);

        Assert.True(success);
        // The end of the arc moves to the first crossing, while the second crossing, on the old
        // chord, becomes a stored border point.
        PointAssert.Near(board.Point(board.Data!.a_to), cross1);
        PointAssert.Near(P(0f, -0.5f), cross2);
        PointAssert.Route([P(0f, -0.5f)], board.Data.points);
        Assert.Equal(-HalfPi, board.Data.a_from);
        // The cut at z = -0.5 meets the circle where the sine is 0.5, at pi / 6 or about 0.5236;
        // the range allows a result slightly below that.
        Assert.InRange(board.Data.a_to, 0.51f, 0.5236f);
        Assert.True(Mine(0.5f, -0.3f));
        Assert.False(Mine(0.3f, -0.7f));
        Assert.True(Theirs(0.3f, -0.7f));
        Assert.True(board.PerimeterSquare(true) < before - 0.2f);
    }

    /// <summary>
    /// Both cases use the same knife line and differ only in its direction. From (-0.5, 0.3) with a
    /// slope of 0.2 it meets the chord x = 0 at z = 0.3 + 0.5 * 0.2 = 0.4, the border point in both
    /// results. Reversing the knife swaps which piece the computer keeps.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, -0.5f, 0.8f, new[] { 0f, 0.4f })]
    [InlineData(-1f, -0.2f, -0.5f, -0.5f, new[] { 0f, -0.5f, 0f, 0.4f })]
    public void A_cut_that_crosses_the_arc_once_takes_the_piece_on_the_side_the_knife_points_away_from(float dx, float dz, float keptX, float keptZ, float[] border)
    {
        CutThePlayersLowerQuarter();

        var (_, _, success) = board.Slice(P(-0.5f, 0.3f), new Vector3(dx, 0f, dz), false);

        Assert.True(success);
        Assert.True(Theirs(keptX, keptZ), "the computer keeps its piece on the far side of the knife");
        Assert.False(Mine(keptX, keptZ));
        // A sample point on the other side of the knife from the kept one.
        var lost = keptZ > 0f ? P(-0.5f, -0.5f) : P(-0.5f, 0.8f);
        Assert.True(Mine(lost.x, lost.z), "the player gains the computer's other piece");

        // Stored in the player's order, from the a_to end of the player's arc.
        PointAssert.Route([.. Enumerable.Range(0, border.Length / 2).Select(i => P(border[2 * i], border[(2 * i) + 1]))], board.Data!.points);
    }

    [Fact]
    public void A_cut_through_two_border_edges_drops_the_vertices_between_them_and_keeps_both_angles()
    {
        // The border bulges to x = -0.2. The knife along x = 0.1 cuts that bulge off, and the
        // player keeps the piece that holds the arc, so neither angle changes. A quarter of the
        // way along the edge from (0.2, -0.5) to (-0.2, 0), x is 0.1 and z is -0.375.
        board.Set(new KnifeRangeData { a_from = -HalfPi, a_to = HalfPi, points = [P(0.2f, -0.5f), P(-0.2f, 0f), P(0.2f, 0.5f)] });

        var (cross1, cross2, success) = board.Slice(P(0.1f, 0f), Vector3.Forward, true);

        Assert.True(success);
        PointAssert.Near(P(0.1f, -0.375f), cross1);
        PointAssert.Near(P(0.1f, 0.375f), cross2);
        PointAssert.Route([P(0.2f, -0.5f), P(0.1f, -0.375f), P(0.1f, 0.375f), P(0.2f, 0.5f)], board.Data!.points);
        Assert.Equal(-HalfPi, board.Data.a_from);
        Assert.Equal(HalfPi, board.Data.a_to);
    }

    /// <summary>
    /// Every row's line passes through the vertex (0.3, 0.1); in the last one, (-0.2, -0.9) plus
    /// 0.5 * (1, 2) gives exactly that point.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6f, 0.1f, 1f, 0f)]
    [InlineData(false, -0.3f, -0.5f, 1f, 1f)]
    [InlineData(true, 0.6f, 0.4f, 1f, 1f)]
    [InlineData(false, -0.2f, -0.9f, 1f, 2f)]
    public void A_knife_line_through_a_border_vertex_counts_it_once_and_both_sides_keep_an_area(bool mine, float x, float z, float dx, float dz)
    {
        board.Set(new KnifeRangeData { a_from = -HalfPi, a_to = HalfPi, points = [P(0.3f, 0.1f)] });
        var dir = new Vector3(dx, 0f, dz).Normalized;
        // Taken before the cut, because Slice changes the border that Line returns.
        var throughVertex = board.CrossesLine(P(0.3f, 0.1f), dir, board.Line(mine))!;

        var (_, _, success) = board.Slice(P(x, z), dir, mine);

        Assert.Single(throughVertex);
        Assert.True(success);
        var points = board.Data!.points!;
        // A vertex counted for both of its edges would be stored twice, leaving neighbours at no
        // distance from each other.
        Assert.All(points.Zip(points.Skip(1)), pair => Assert.True((pair.First - pair.Second).Magnitude > 1e-4f, "a point twice"));
        Assert.InRange(board.PerimeterSquare(true), 0.05f, MathF.PI);
        Assert.InRange(board.PerimeterSquare(false), 0.05f, MathF.PI);
        Assert.Equal(MathF.PI, board.PerimeterSquare(true) + board.PerimeterSquare(false), 0.08f);
    }

    [Fact]
    public void A_line_that_only_touches_a_border_vertex_meets_both_its_edges()
    {
        var border = new List<Vector3> { P(0f, -1f), P(0.3f, 0f), P(0f, 1f) };

        // The line x = 0.3 touches the tip without passing to the other side, and both edges
        // ending there report it. This differs from a line that passes through a vertex, which
        // counts once.
        var touches = board.CrossesLinePoints(P(0.3f, -2f), P(0.3f, 2f), border)!;

        Assert.Equal(2, touches.Count);
    }

    /// <summary>
    /// (-0.5, 0) lies in the computer's half, and (0.5, 0.95) is about 1.07 from the centre, off
    /// the disc.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.95f, 1f, 0f)]
    public void A_knife_outside_the_side_or_meeting_only_its_arc_cuts_nothing(float x, float z, float dx, float dz)
    {
        var split = board.Data;

        var (cross1, cross2, success) = board.Slice(P(x, z), new Vector3(dx, 0f, dz), true);

        Assert.False(success);
        Assert.Equal(Vector3.Zero, cross1);
        Assert.Equal(Vector3.Zero, cross2);
        // Same compares references: a refused cut must leave the very object in place, not an
        // equal copy.
        Assert.Same(split, board.Data);
        Assert.True(harness.LogContains("outside") || harness.LogContains("not enougth crosses: "));
    }

    [Theory]
    [InlineData(new[] { 0.2f, -0.5f, -0.2f, 0f, 0.2f, 0.5f })]
    [InlineData(new[] { 0.6f, -0.6f, -0.6f, -0.2f, 0.6f, 0.2f, -0.6f, 0.6f })]
    public void The_two_areas_of_a_split_whose_border_zigzags_still_add_up_to_the_disc(float[] xz)
    {
        // The numbers are x and z pairs in a flat array, since an attribute cannot hold vectors.
        var points = Enumerable.Range(0, xz.Length / 2).Select(i => P(xz[2 * i], xz[(2 * i) + 1])).ToList();

        board.Set(new KnifeRangeData { a_from = -HalfPi, a_to = HalfPi, points = points });

        // Whatever a bend in the border adds to one side it takes from the other, so the sum stays
        // at pi apart from the sampling of the arcs.
        Assert.Equal(MathF.PI, board.PerimeterSquare(true) + board.PerimeterSquare(false), 0.05f);
    }

    /// <summary>
    /// The chord lies on x = 0, an edge without any change in x, so the crossing must not depend on
    /// a slope of z over x.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.2f)]
    [InlineData(0.3f, 0.4f, -1f, 0.7f)]
    [InlineData(0.2f, -0.3f, 0.3f, -1f)]
    public void A_slanted_knife_cuts_the_first_splits_chord_although_it_runs_along_an_axis(float x, float z, float dx, float dz)
    {
        var before = board.PerimeterSquare(true);

        Assert.True(board.Slice(P(x, z), new Vector3(dx, 0f, dz), true).Success);

        Assert.True(board.PerimeterSquare(true) < before - 0.05f);
    }

    [Fact]
    public void Arcs_sample_every_tenth_of_a_radian_and_wrap_round_when_the_end_is_below_the_start()
    {
        PointAssert.Route([board.Point(1f)], board.LinesArc(1f, 1f));

        // The end lies below the start, so a full turn is added: 0.5 + 2 pi is about 6.78. Steps
        // of 0.1 from 6.0 stop at 6.7, which makes eight points.
        var wrapped = board.LinesArc(6f, 0.5f);
        Assert.Equal(8, wrapped.Count);
        PointAssert.Near(board.Point(6f), wrapped[0]);
        PointAssert.Near(board.Point(6.7f), wrapped[^1]);
    }

    [Fact]
    public void Nothing_is_inside_an_outline_without_points()
    {
        Assert.False(board.IsInside(Vector3.Zero, []));
    }

    [Fact]
    public void The_visual_lays_a_segment_on_every_edge_and_hides_the_surplus_of_its_pool()
    {
        var templateParent = new GameObject("segments");
        var my = new GameObject("seg my");
        my.Transform.SetParent(templateParent.Transform);
        var enemy = new GameObject("seg enemy");
        enemy.Transform.SetParent(templateParent.Transform);
        var holder = new GameObject("visual");
        // The holder stays inactive until both templates are assigned, so that the component finds
        // them when it is activated. Activation hides the template itself, as the next assertion
        // shows.
        holder.SetActive(false);
        var visual = holder.AddComponent<KnifeRangeVisual>();
        visual.segMy = my;
        visual.segEnemy = enemy;
        holder.SetActive(true);
        Assert.False(my.ActiveSelf);

        visual.Redraw([P(0f, 0f), P(0f, 2f), P(2f, 2f)], true, true);
        // The closed outline of three points has three edges, the last one leading back to the
        // start. The first runs from (0, 0) to (0, 2), so its segment sits at the midpoint, is
        // scaled to length 2 and faces +z.
        Assert.Equal(3, visual.itemsMy.Count);
        var first = visual.itemsMy[0].Transform;
        PointAssert.Near(P(0f, 1f), first.Position);
        Assert.Equal(2f, first.LocalScale.z, 4);
        PointAssert.Near(Vector3.Forward, first.Forward);
        Assert.Same(templateParent.Transform, first.Parent);

        visual.Redraw([P(0f, 0f), P(0f, 2f)], true, false);
        // An open line of two points needs one segment; the other two stay in the pool, switched
        // off and ready for a longer outline.
        Assert.Equal([true, false, false], visual.itemsMy.Select(item => item.ActiveSelf));
        Assert.Empty(visual.itemsEnemy);
    }

    [Fact]
    public void Drawing_without_the_development_lines_and_without_a_visual_does_nothing()
    {
        // This board has no visual attached, so the call must cope with that as well as draw no
        // lines.
        board.Redraw(false);

        Assert.Empty(harness.Runtime.Module<Yardling.Engine.Rendering.RenderingModule>().Lines);
    }
}
