using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// The route last found on a walk graph, given again while neither end has moved and the graph has
/// not been rebuilt: a route depends on nothing else, so a hint that asks for it every frame finds
/// it (and writes its shortcut lines) again only when the avatar or the target has moved.
/// </summary>
public sealed class LastRoute
{
    private MovingSquares? graph;
    private List<NodeSquare>? squares;
    private Vector3 from;
    private Vector3 to;
    private List<Vector3>? route;

    /// <summary>The route from one point to the other on the graph; none without an entry square.</summary>
    public List<Vector3>? Find(MovingSquares walkGraph, Vector3 posFrom, Vector3 posTo)
    {
        if (!ReferenceEquals(graph, walkGraph) || !ReferenceEquals(squares, walkGraph.squares) || from != posFrom || to != posTo)
        {
            route = walkGraph.GetDirection(posFrom, posTo);
            graph = walkGraph;
            squares = walkGraph.squares;
            from = posFrom;
            to = posTo;
        }

        return route;
    }
}
