using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>
/// One walkable rectangle of a location: the bounding box of a group of linked way-points, a node
/// at the box's centre. Squares whose borders cross are linked, and a route runs from square to
/// square through the crossings of their borders.
/// </summary>
public class NodeSquare : Node
{
    private const string ShortcutFound = "shortcut found: cross1=";

    public Box box;

    public NodeSquare(List<Vector3> points)
    {
        box = CreateRect(points);
        point = box.center;
        id = NewId();
    }

    public NodeSquare(Vector3 point1, Vector3 point2, Vector3 point3, Vector3 point4)
        : this([point1, point2, point3, point4])
    {
    }

    public Box Box => box;

    public void SetRect(Vector3 point1, Vector3 point2, Vector3 point3, Vector3 point4) => SetRect([point1, point2, point3, point4]);

    public void SetRect(List<Vector3> points)
    {
        box = CreateRect(points);
        point = box.center;
    }

    /// <summary>The bounding box of the points; it needs at least one.</summary>
    public static Box CreateRect(List<Vector3> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = new Vector3(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y), MathF.Min(min.z, p.z));
            max = new Vector3(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y), MathF.Max(max.z, p.z));
        }

        return new Box(min.x, min.y, min.z, max.x - min.x, max.y - min.y, max.z - min.z);
    }

    /// <summary>Whether any edge of the first square's box crosses or touches any edge of the second's.</summary>
    public static bool Intersects(NodeSquare node1, NodeSquare node2) => NearestCrossing(node1, node2, firstOnly: true, default, default, out _);

    /// <summary>Every crossing of the two squares' edges, in loop order and with repeats; none when there is none.</summary>
    public static List<Vector3>? GetIntersections(NodeSquare node1, NodeSquare node2)
    {
        List<Vector3>? crossings = null;
        Span<Vector3> corners = stackalloc Vector3[EdgePairs.BufferLength];
        var edges = new EdgePairs(node1, node2, Box.EdgeCount, corners);
        for (var i = 0; i < Box.EdgeCount; i++)
        {
            for (var j = 0; j < Box.EdgeCount; j++)
            {
                if (edges.Cross(i, j, out var crossing))
                {
                    (crossings ??= []).Add(crossing);
                }
            }
        }

        return crossings;
    }

    /// <summary>
    /// The crossing of the two squares with the shortest way from pos1 through it to pos2; the
    /// first of equal ways wins. The border test is not exactly symmetric where borders only
    /// touch, so with no crossing in this order the other order is asked. With none at all the
    /// way goes through the nearer box instead of the world's origin: the first square's point
    /// nearest to pos2, or the second square's point nearest to pos1 when that way is shorter.
    /// </summary>
    public static Vector3 GetNearestIntersection(NodeSquare node1, NodeSquare node2, Vector3 pos1, Vector3 pos2)
    {
        if (NearestCrossing(node1, node2, firstOnly: false, pos1, pos2, out var nearest)
            || NearestCrossing(node2, node1, firstOnly: false, pos1, pos2, out nearest))
        {
            return nearest;
        }

        var entry = node2.box.GetNearestPoint(pos1);
        var exit = node1.box.GetNearestPoint(pos2);
        return WayThrough(entry, pos1, pos2) < WayThrough(exit, pos1, pos2) ? entry : exit;
    }

    /// <summary>The reachable square whose box comes nearest to the point; the first of equally near squares in walk order wins.</summary>
    public override Node? GetNearestNode(Vector3 point) => Nearest(GetNodeList(this) ?? [], point, out _);

    public Vector3 GetNearestPoint(Vector3 point) => box.GetNearestPoint(point);

    /// <summary>
    /// A route in the ground plane from the start to the target: the start, one crossing between
    /// each two successive squares of the cheapest chain of squares, and the target moved onto the
    /// nearest square. Where the straight way from the last point runs through the overlap of the
    /// first or the last two squares, it takes that shortcut.
    /// </summary>
    public List<Vector3> GetDirection(Vector3 posFrom, Vector3 posTo)
    {
        var start = new Vector3(posFrom.x, 0f, posFrom.z);
        var target = new Vector3(posTo.x, 0f, posTo.z);
        var reachable = GetNodeList(this) ?? [];
        var from = Nearest(reachable, start, out _)!;
        if (zzz > NodeListStepLimit)
        {
            // A walk cut short writes its errors again for the second search, as a walk of its own would.
            reachable = GetNodeList(this) ?? [];
        }

        var to = Nearest(reachable, target, out _)!;
        if (from.box.InRange(target) || to.box.InRange(start))
        {
            return [start, target];
        }

        var end = to.box.GetNearestPoint(target);
        var path = GetDirection(from, to) ?? [];
        var route = new List<Vector3>(path.Count + 2) { start };
        for (var k = 0; k < path.Count - 1; k++)
        {
            var here = (NodeSquare)path[k];
            var next = (NodeSquare)path[k + 1];
            var last = route[^1];
            var isLastPair = k == path.Count - 2;
            if (k == 0 || isLastPair)
            {
                var goal = isLastPair ? end : GetNearestIntersection(next, (NodeSquare)path[k + 2], last, end);
                var cross1 = here.box.Intersection(last, goal, out var crossesHere);
                var cross2 = next.box.Intersection(last, goal, out var crossesNext);
                if (crossesHere && crossesNext && here.box.InRange(cross2) && next.box.InRange(cross1))
                {
                    Log.Info(ShortcutFound + PointText(cross1) + " cross2=" + PointText(cross2));
                    route.Add(goal);
                    continue;
                }
            }

            route.Add(GetNearestIntersection(here, next, last, end));
        }

        route.Add(end);
        return route;
    }

    /// <summary>The sum of the distances between successive points; 0 for no route or an empty one.</summary>
    public static float GetDirectionLength(List<Vector3>? route)
    {
        if (route is null || route.Count == 0)
        {
            return 0f;
        }

        var length = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            length += Vector3.Distance(route[i - 1], route[i]);
        }

        return length;
    }

    public override string ToString(bool full) => base.ToString(full) + ", box=" + (box is null ? "null" : box.ToString());

    /// <summary>
    /// The first of the squares whose box's nearest point comes nearest to the point, with that
    /// point; none for no squares. The boxes are measured in the order of how near they could come
    /// at best, until none left could beat the nearest found, and of equally near squares the
    /// first in list order wins, as when every box is measured in list order.
    /// </summary>
    internal static NodeSquare? Nearest<T>(List<T> squares, Vector3 point, out Vector3 nearestPoint)
        where T : Node
    {
        var count = squares.Count;
        var floors = count <= 256 ? stackalloc float[count] : new float[count];
        var order = count <= 256 ? stackalloc int[count] : new int[count];
        for (var i = 0; i < count; i++)
        {
            floors[i] = ((NodeSquare)(Node)squares[i]).box.NearestDistanceFloor(point);
            order[i] = i;
        }

        floors.Sort(order);
        var nearest = -1;
        nearestPoint = Vector3.Zero;
        var best = float.MaxValue;
        for (var k = 0; k < count && !(floors[k] > best); k++)
        {
            var index = order[k];
            var onBox = ((NodeSquare)(Node)squares[index]).box.GetNearestPoint(point);
            var distance = Vector3.Distance(onBox, point);
            if (distance < best || (distance == best && index < nearest))
            {
                nearest = index;
                nearestPoint = onBox;
                best = distance;
            }
        }

        return nearest < 0 ? null : (NodeSquare)(Node)squares[nearest];
    }

    private static float WayThrough(Vector3 crossing, Vector3 pos1, Vector3 pos2) =>
        Vector3.Distance(crossing, pos1) + Vector3.Distance(crossing, pos2);

    /// <summary>
    /// The first crossing in loop order with the shortest way from pos1 through it to pos2, or
    /// the first crossing at all. Between flat boxes only their lower rectangles are tried: the
    /// other edges repeat those crossings later in the loop or have no length, so the answer is
    /// the same.
    /// </summary>
    private static bool NearestCrossing(NodeSquare node1, NodeSquare node2, bool firstOnly, Vector3 pos1, Vector3 pos2, out Vector3 nearest)
    {
        var count = node1.box.IsFlat && node2.box.IsFlat ? Box.FlatEdgeCount : Box.EdgeCount;
        Span<Vector3> corners = stackalloc Vector3[EdgePairs.BufferLength];
        var edges = new EdgePairs(node1, node2, count, corners);
        var found = false;
        var best = float.MaxValue;
        nearest = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < count; j++)
            {
                if (!edges.Cross(i, j, out var crossing))
                {
                    continue;
                }

                if (firstOnly)
                {
                    nearest = crossing;
                    return true;
                }

                var way = WayThrough(crossing, pos1, pos2);
                if (!found || way < best)
                {
                    nearest = crossing;
                    best = way;
                    found = true;
                }
            }
        }

        return found;
    }

    /// <summary>The edges of two squares' boxes, for the segment test of one edge of the first against one of the second, each given second corner first.</summary>
    private readonly ref struct EdgePairs
    {
        public const int BufferLength = 4 * Box.EdgeCount;

        private readonly Span<Vector3> firsts1;
        private readonly Span<Vector3> seconds1;
        private readonly Span<Vector3> firsts2;
        private readonly Span<Vector3> seconds2;

        public EdgePairs(NodeSquare node1, NodeSquare node2, int count, Span<Vector3> buffer)
        {
            firsts1 = buffer.Slice(0, Box.EdgeCount);
            seconds1 = buffer.Slice(Box.EdgeCount, Box.EdgeCount);
            firsts2 = buffer.Slice(2 * Box.EdgeCount, Box.EdgeCount);
            seconds2 = buffer.Slice(3 * Box.EdgeCount, Box.EdgeCount);
            node1.box.FillEdges(firsts1, seconds1, count);
            node2.box.FillEdges(firsts2, seconds2, count);
        }

        public bool Cross(int i, int j, out Vector3 crossing)
        {
            crossing = Tools.LinesIntersectionPoint(seconds1[i], firsts1[i], seconds2[j], firsts2[j], out var found);
            return found;
        }
    }
}
