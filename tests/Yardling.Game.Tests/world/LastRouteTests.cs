/*
 * Tests that LastRoute hands back its previous route while the graph and both ends are unchanged,
 * and searches again otherwise. Searches are counted through the log, where one across the overlap
 * leaves a shortcut line, and identity checks tell a kept route from an equal new one.
 */
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>Two squares that overlap from x 8 to 10, where the straight way from (2, 5) to (18, 5) takes a shortcut.</summary>
[Collection(TestCollections.EngineState)]
public sealed class LastRouteTests : IDisposable
{
    private static readonly Vector3 Start = new(2f, 0f, 5f);
    private static readonly Vector3 Target = new(18f, 0f, 5f);
    /// <summary>
    /// Stands before the area because initialisers run in order, and the harness log must exist
    /// when searches are counted.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(MovingSquares).Assembly);
    private readonly MovingSquares area = WalkArea.Build("0 0 10 10", "8 0 20 10");
    private readonly LastRoute last = new();

    public void Dispose() => harness.Dispose();

    private int ShortcutLines => harness.Log.Count(line => line.Message.StartsWith("shortcut found", StringComparison.Ordinal));

    [Fact]
    public void While_neither_end_moves_the_route_is_given_again_without_searching()
    {
        var first = last.Find(area, Start, Target);

        Assert.Same(first, last.Find(area, Start, Target));
        Assert.Equal(1, ShortcutLines);
        PointAssert.Route(WalkArea.Points("2 5; 18 5; 18 5"), first);
    }

    [Theory]
    [InlineData("2 6", "18 5")]
    [InlineData("2 5", "18 6")]
    public void An_end_that_moved_gives_the_route_a_fresh_search_gives(string start, string target)
    {
        last.Find(area, Start, Target);

        var route = last.Find(area, WalkArea.Point(start), WalkArea.Point(target));

        PointAssert.Route(area.GetDirection(WalkArea.Point(start), WalkArea.Point(target))!, route);
        // Three searches: the first Find, the Find with the moved end, and the direct GetDirection
        // that supplies the expected route.
        Assert.Equal(3, ShortcutLines);
    }

    [Fact]
    public void A_rebuilt_or_another_graph_is_searched_afresh()
    {
        var first = last.Find(area, Start, Target);
        var other = WalkArea.Build("0 0 20 10");

        // Rebuilds the same object, so comparing the graph's reference alone would not reveal the
        // change.
        area.Init();
        var rebuilt = last.Find(area, Start, Target);
        var onOther = last.Find(other, Start, Target);

        Assert.NotSame(first, rebuilt);
        // The other graph is a single square without an overlap, so its route has two points where
        // the first had three.
        PointAssert.Route(WalkArea.Points("2 5; 18 5"), onOther);
    }
}
