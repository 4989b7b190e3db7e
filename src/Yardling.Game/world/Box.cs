using System.Globalization;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>
/// An axis-aligned box in world space: its lowest corner and three extents. Every square of the
/// walk graph has one, flat when its way-points stand at one height. Corners, edges and faces are
/// computed from the six numbers whenever they are read; the box keeps nothing else.
/// </summary>
public class Box
{
    private const int CornerCount = 8;
    internal const int EdgeCount = 12;
    internal const int FlatEdgeCount = 4;

    // The edges as corner pairs: the lower rectangle, the upper rectangle, then the upright edges, upper corner first.
    private static readonly (int First, int Second)[] EdgeCorners =
    [
        (1, 0), (2, 1), (3, 2), (0, 3),
        (5, 4), (6, 5), (7, 6), (4, 7),
        (4, 0), (5, 1), (6, 2), (7, 3),
    ];

    private static readonly int[][] PolyCorners =
    [
        [0, 1, 2, 3],
        [4, 5, 6, 7],
        [0, 1, 5, 4],
        [1, 2, 6, 5],
        [2, 3, 7, 6],
        [0, 3, 7, 4],
    ];

    public float xMin;
    public float yMin;
    public float zMin;
    public float width;
    public float height;
    public float deep;

    public Box(float xMin, float yMin, float zMin, float width, float height, float deep)
    {
        this.xMin = xMin;
        this.yMin = yMin;
        this.zMin = zMin;
        this.width = width;
        this.height = height;
        this.deep = deep;
    }

    /// <summary>Whether the box has no height, so that its upper rectangle lies on its lower one.</summary>
    internal bool IsFlat => height == 0f;

    /// <summary>
    /// How many edges, in edge order, can tell anything apart: on a flat box the upper rectangle
    /// repeats the lower one exactly and the upright edges have no length, so a search that keeps
    /// the first best edge finds the same answer in the first four.
    /// </summary>
    internal int DistinctEdgeCount => IsFlat ? FlatEdgeCount : EdgeCount;

    public float xMax => xMin + width;

    public float yMax => yMin + height;

    public float zMax => zMin + deep;

    public Vector3 cornerMin => new(xMin, yMin, zMin);

    public Vector3 cornerMax => new(xMin + width, yMin + height, zMin + deep);

    /// <summary>The mean of the eight corners, summed in corner order.</summary>
    public Vector3 center
    {
        get
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < CornerCount; i++)
            {
                sum += Corner(i);
            }

            return sum / CornerCount;
        }
    }

    /// <summary>The eight corners: the lower rectangle from the lowest corner round, then the upper one above it.</summary>
    public List<Vector3> corners
    {
        get
        {
            var list = new List<Vector3>(CornerCount);
            for (var i = 0; i < CornerCount; i++)
            {
                list.Add(Corner(i));
            }

            return list;
        }
    }

    /// <summary>The twelve edges, each as its two corners.</summary>
    public List<List<Vector3>> edges
    {
        get
        {
            var list = new List<List<Vector3>>(EdgeCount);
            foreach (var (first, second) in EdgeCorners)
            {
                list.Add([Corner(first), Corner(second)]);
            }

            return list;
        }
    }

    /// <summary>The six faces, each as four corners: lower, upper, then the sides at x min, z max, x max and z min.</summary>
    public List<List<Vector3>> polys
    {
        get
        {
            var list = new List<List<Vector3>>(PolyCorners.Length);
            foreach (var face in PolyCorners)
            {
                list.Add([.. face.Select(Corner)]);
            }

            return list;
        }
    }

    /// <summary>Whether the point lies in the box, every bound included; all three coordinates count.</summary>
    public bool InRange(Vector3 point) =>
        xMin <= point.x && point.x <= xMin + width
        && yMin <= point.y && point.y <= yMin + height
        && zMin <= point.z && point.z <= zMin + deep;

    /// <summary>
    /// The nearest foot of a perpendicular from the point on an edge that the point projects onto,
    /// with one per cent of slack past the edge's ends; success tells whether any edge took it.
    /// </summary>
    public static Vector3 ProjectEdge(Box box, Vector3 point, out bool success)
    {
        var result = Vector3.Zero;
        success = false;
        var best = float.MaxValue;
        for (var i = 0; i < box.DistinctEdgeCount; i++)
        {
            var (first, second) = box.Edge(i);
            if (!(Vector3.Distance(first, second) > 0f))
            {
                continue;
            }

            var firstIsNear = Vector3.Distance(point, first) < Vector3.Distance(point, second);
            var near = firstIsNear ? first : second;
            var far = firstIsNear ? second : first;
            var projection = near + Vector3.Project(point - near, far - near);
            if ((projection - near).Magnitude + (projection - far).Magnitude <= 1.01f * (far - near).Magnitude)
            {
                var distance = Vector3.Distance(point, projection);
                if (distance < best)
                {
                    result = projection;
                    best = distance;
                    success = true;
                }
            }
        }

        return result;
    }

    public Vector3 ProjectEdge(Vector3 point, out bool success) => ProjectEdge(this, point, out success);

    /// <summary>The crossing of the segment with the first edge, in edge order, that the ground-plane segment test accepts.</summary>
    public Vector3 Intersection(Vector3 p1, Vector3 p2, out bool success)
    {
        for (var i = 0; i < DistinctEdgeCount; i++)
        {
            var (first, second) = Edge(i);
            if (!(Vector3.Distance(first, second) > 0f))
            {
                continue;
            }

            var crossing = Tools.LinesIntersectionPoint(first, second, p1, p2, out var found);
            if (found)
            {
                success = true;
                return crossing;
            }
        }

        success = false;
        return Vector3.Zero;
    }

    /// <summary>
    /// The point itself when it lies in the box; else the nearest foot on an edge beside it; else
    /// the nearer of the crossing toward the centre and the nearest corner.
    /// </summary>
    public Vector3 GetNearestPoint(Vector3 point)
    {
        if (InRange(point))
        {
            return point;
        }

        var projected = ProjectEdge(this, point, out var onEdge);
        if (onEdge)
        {
            return projected;
        }

        var result = Intersection(point, center, out var crossed);
        var best = crossed ? Vector3.Distance(point, result) : float.MaxValue;
        for (var i = 0; i < CornerCount; i++)
        {
            var corner = Corner(i);
            var distance = Vector3.Distance(point, corner);
            if (distance < best)
            {
                result = corner;
                best = distance;
            }
        }

        return result;
    }

    /// <summary>Every crossing of the segment with the box's edges, in edge order; none instead of an empty list.</summary>
    public List<Vector3>? Intersections(Vector3 p1, Vector3 p2)
    {
        List<Vector3>? crossings = null;
        for (var i = 0; i < EdgeCount; i++)
        {
            var (first, second) = Edge(i);
            if (!(Vector3.Distance(first, second) > 0f))
            {
                continue;
            }

            var crossing = Tools.LinesIntersectionPoint(p1, p2, second, first, out var found);
            if (found)
            {
                (crossings ??= []).Add(crossing);
            }
        }

        return crossings;
    }

    /// <summary>The nearest of the point's projections onto the faces' planes that lies in the box; the point itself when none does.</summary>
    public static Vector3 ProjectPlane(Box box, Vector3 point)
    {
        var result = point;
        var best = float.MaxValue;
        foreach (var face in box.polys)
        {
            var normal = Vector3.Cross(face[1] - face[0], face[2] - face[0]).Normalized;
            var candidate = point - normal * Vector3.Dot(point, normal);
            if (!box.InRange(candidate))
            {
                continue;
            }

            var distance = Vector3.Distance(point, candidate);
            if (distance < best)
            {
                result = candidate;
                best = distance;
            }
        }

        return result;
    }

    public static bool IsLine(Vector3 p1, Vector3 p2, Vector3 p3) => ((p2 - p1) - (p3 - p1)).Magnitude == 0f;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{xMin={xMin}, yMin={yMin}, zMin={zMin}, width={width}, height={height}, deep ={deep}}}");

    /// <summary>
    /// A distance that <see cref="GetNearestPoint"/> can never come below: the distance to the
    /// box, less the half per cent by which an edge's projection may lie past the edge's end, and
    /// a margin for rounding. Searches for the nearest box skip boxes that cannot beat the best.
    /// </summary>
    internal float NearestDistanceFloor(Vector3 point)
    {
        var dx = MathF.Max(0f, MathF.Max(xMin - point.x, point.x - (xMin + width)));
        var dy = MathF.Max(0f, MathF.Max(yMin - point.y, point.y - (yMin + height)));
        var dz = MathF.Max(0f, MathF.Max(zMin - point.z, point.z - (zMin + deep)));
        var outside = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        var longest = MathF.Max(width, MathF.Max(height, deep));
        return outside * 0.9999f - longest * 0.0051f - 1e-4f;
    }

    /// <summary>Writes the first edges, in edge order, into the two spans: first corners and second corners.</summary>
    internal void FillEdges(Span<Vector3> firsts, Span<Vector3> seconds, int count)
    {
        for (var i = 0; i < count; i++)
        {
            (firsts[i], seconds[i]) = Edge(i);
        }
    }

    private Vector3 Corner(int index)
    {
        var x1 = xMin + width;
        var y1 = yMin + height;
        var z1 = zMin + deep;
        return index switch
        {
            0 => new Vector3(xMin, yMin, zMin),
            1 => new Vector3(xMin, yMin, z1),
            2 => new Vector3(x1, yMin, z1),
            3 => new Vector3(x1, yMin, zMin),
            4 => new Vector3(xMin, y1, zMin),
            5 => new Vector3(xMin, y1, z1),
            6 => new Vector3(x1, y1, z1),
            _ => new Vector3(x1, y1, zMin),
        };
    }

    private (Vector3 First, Vector3 Second) Edge(int index)
    {
        var (first, second) = EdgeCorners[index];
        return (Corner(first), Corner(second));
    }
}
