using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class RouteTests : IDisposable
{
    private static readonly Dictionary<string, string[]> Layouts = new()
    {
        ["one square"] = ["0 0 10 10"],
        ["overlap"] = ["0 0 10 10", "8 0 20 10"],
        ["corner"] = ["0 0 10 4", "6 0 10 20"],
        ["corridor"] = ["0 0 4 4", "3 1 13 3", "12 0 16 4"],
        ["zigzag"] = ["0 0 4 4", "2 3 4 10", "3 9 10 11", "7 0 11 10"],
        ["side by side"] = ["0 0 10 10", "10 2 20 8"],
    };

    private readonly EngineHarness harness = new(typeof(MovingSquares).Assembly);

    public void Dispose() => harness.Dispose();

    [Theory]
    // Both ends in one square, or the start in the target's square: straight there, even off the area.
    [InlineData("one square", "2 2", "8 8", "2 2; 8 8")]
    [InlineData("one square", "2 2", "15 5", "2 2; 15 5")]
    // Both ends off the area but nearest to one square: to the target's nearest point on it.
    [InlineData("one square", "-3 5", "15 5", "-3 5; 10 5")]
    // Two squares whose overlap the straight way passes through: the target twice.
    [InlineData("overlap", "2 5", "18 5", "2 5; 18 5; 18 5")]
    [InlineData("overlap", "2 5", "25 5", "2 5; 20 5; 20 5")]
    // A start off the area: the route begins there; of two equally good crossings the first wins.
    [InlineData("overlap", "-5 5", "18 5", "-5 5; 8 10; 18 5")]
    // The straight way leaves the overlap: through the crossing on the shortest way.
    [InlineData("corner", "1 2", "8 18", "1 2; 6 4; 8 18")]
    // A shortcut at the first pair and again at the last.
    [InlineData("corridor", "1 1", "14 3.5", "1 1; 12 3; 14 3.5; 14 3.5")]
    // A shortcut at the first pair, the middle pair's crossing, and a failed shortcut at the last pair.
    [InlineData("zigzag", "1 1", "8 1", "1 1; 4 9; 4 9; 7 9; 8 1")]
    // Squares sharing a stretch of border: past its end, the route goes through the end point.
    [InlineData("side by side", "9 9.5", "11 7.5", "9 9.5; 10 8; 11 7.5")]
    public void A_route_runs_from_the_start_through_the_crossings_to_the_target(string layout, string start, string target, string route)
    {
        var area = WalkArea.Build(Layouts[layout]);

        PointAssert.Route(WalkArea.Points(route), area.GetDirection(WalkArea.Point(start), WalkArea.Point(target)));
    }

    [Fact]
    public void A_route_works_at_height_0_whatever_the_heights_given()
    {
        var area = WalkArea.Build(Layouts["overlap"]);

        var route = area.GetDirection(new Vector3(2f, 1.5f, 5f), new Vector3(18f, -3f, 5f));

        PointAssert.Route(WalkArea.Points("2 5; 18 5; 18 5"), route);
    }

    [Fact]
    public void A_shortcut_is_written_to_the_log()
    {
        var area = WalkArea.Build(Layouts["overlap"]);

        area.GetDirection(new Vector3(2f, 0f, 5f), new Vector3(18f, 0f, 5f));

        Assert.True(harness.LogContains("shortcut found: cross1=(10.0, 0.0, 5.0) cross2=(8.0, 0.0, 5.0)"));
    }

    [Fact]
    public void An_area_without_way_points_gives_no_route()
    {
        var area = WalkArea.Build();

        Assert.Null(area.square);
        Assert.Null(area.GetDirection(Vector3.Zero, new Vector3(3f, 0f, 3f)));
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData("", 0f)]
    [InlineData("4 4", 0f)]
    [InlineData("0 0; 3 4; 3 4; 3 10", 11f)]
    public void A_route_length_sums_its_legs(string? route, float length) =>
        Assert.Equal(length, NodeSquare.GetDirectionLength(route is null ? null : [.. WalkArea.Points(route)]));

    [Fact]
    public void A_route_length_counts_heights()
    {
        Assert.Equal(5f, NodeSquare.GetDirectionLength([new Vector3(0f, 0f, 0f), new Vector3(0f, 3f, 4f)]));
    }
}
