using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Game.World;

/// <summary>
/// The walkable area of a location: the way-points on its direct children, grouped into squares
/// that are linked where their borders cross. It moves points onto the area and finds routes
/// across it, in the ground plane. It is built once, when it is created, and lives with its scene.
/// </summary>
public class MovingSquares : Behaviour
{
    /// <summary>The squares in building order; the first is the entry square. Absent before the first build.</summary>
    public List<NodeSquare>? squares;

    /// <summary>The entry square, from which routes find their squares; none without squares.</summary>
    public NodeSquare? square => squares is { Count: > 0 } ? squares[0] : null;

    /// <summary>Drops the current squares and builds the graph anew from the children as they are now.</summary>
    public void Init()
    {
        squares?.Clear();
        squares = null;
        squares = GetSquaresList(CollectPoints());
        ConnectSquares(squares);
    }

    /// <summary>
    /// The walkable point nearest to the point: the first of the nearest squares' nearest points.
    /// All three coordinates count, so a point above a flat square is moved onto its border. An
    /// area without squares leaves the point where it is.
    /// </summary>
    public Vector3 GetNearestPoint(Vector3 point, bool log)
    {
        if (squares is not { Count: > 0 })
        {
            return point;
        }

        if (!log)
        {
            NodeSquare.Nearest(squares, point, out var nearestPoint);
            return nearestPoint;
        }

        var result = Vector3.Zero;
        var best = float.MaxValue;
        foreach (var candidate in squares)
        {
            var nearest = candidate.box.GetNearestPoint(point);
            var distance = Vector3.Distance(nearest, point);
            Log.Info(candidate.name + " p=" + Node.PointText(nearest) + " dist=" + Number(distance));
            if (distance < best)
            {
                result = nearest;
                best = distance;
            }
        }

        Log.Info("result =" + Node.PointText(result) + " distMin=" + Number(best));
        return result;
    }

    /// <summary>The square whose box comes nearest to the point; the first of equally near squares wins; none without squares.</summary>
    public Node? GetNearestNode(Vector3 point) => NodeSquare.Nearest(squares ?? [], point, out _);

    /// <summary>A new route from the start, at height 0, to the target; none without an entry square.</summary>
    public List<Vector3>? GetDirection(Vector3 posFrom, Vector3 posTo) => square?.GetDirection(posFrom, posTo);

    /// <summary>The way-points on the area's direct children, in child order.</summary>
    public List<MovingPathPoint> CollectPoints()
    {
        var points = new List<MovingPathPoint>();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<MovingPathPoint>() is { } point)
            {
                points.Add(point);
            }
        }

        return points;
    }

    /// <summary>
    /// Groups the way-points that name each other and makes one square of each group, in the
    /// order the groups were made. A way-point joins the first group that holds it or one of its
    /// linked points; groups are never merged.
    /// </summary>
    public List<NodeSquare> GetSquaresList(List<MovingPathPoint> points)
    {
        var groups = new List<List<MovingPathPoint>>();
        foreach (var point in points)
        {
            if (point.next is not { Count: > 0 })
            {
                continue;
            }

            var group = FindList(groups, point);
            if (group is null)
            {
                group = [point];
                groups.Add(group);
            }
            else if (!group.Contains(point))
            {
                group.Add(point);
            }

            foreach (var linked in point.LiveNext)
            {
                if (!group.Contains(linked))
                {
                    group.Add(linked);
                }
            }
        }

        var list = new List<NodeSquare>(groups.Count);
        foreach (var group in groups)
        {
            list.Add(new NodeSquare([.. group.Select(p => p.Transform.Position)]) { name = FirstWord(group[0].Name) });
        }

        return list;
    }

    /// <summary>The first group that holds the way-point, or else one of its linked points; none when no group does.</summary>
    public List<MovingPathPoint>? FindList(List<List<MovingPathPoint>> listList, MovingPathPoint point)
    {
        foreach (var group in listList)
        {
            if (group.Contains(point) || point.LiveNext.Any(group.Contains))
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>Links every two squares whose borders cross, pair by pair in list order, so every link list ends up in list order.</summary>
    public void ConnectSquares(List<NodeSquare> squares)
    {
        for (var i = 0; i < squares.Count; i++)
        {
            for (var j = i + 1; j < squares.Count; j++)
            {
                if (NodeSquare.Intersects(squares[i], squares[j]))
                {
                    squares[i].AddNode(squares[j]);
                }
            }
        }
    }

    public void DebugDraw(NodeSquare square) => DebugDraw(square, new Color(1f, 0f, 1f, 1f), 10f);

    /// <summary>Joins the eight corners of the square's box in corner order, and the last to the first.</summary>
    public void DebugDraw(NodeSquare square, Color color, float duration)
    {
        var corners = square.box.corners;
        for (var i = 0; i < corners.Count; i++)
        {
            Engine.Rendering.DebugDraw.Line(corners[i], corners[(i + 1) % corners.Count], color, duration);
        }
    }

    protected override void Awake() => Init();

    private static string FirstWord(string name)
    {
        var space = name.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? name : name[..space];
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
