using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Game.World;

/// <summary>
/// The older way-point path: one plain node per way-point, linked both ways as the way-points
/// name each other, drawn for a few seconds when its scene begins. Walkers use the walk graph of
/// <see cref="MovingSquares"/> instead.
/// </summary>
public class MovingPath : Behaviour
{
    private const float DrawSeconds = 5f;
    private static readonly Color LineColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public List<MovingPathPoint>? pathPoints;

    /// <summary>The node of the first way-point; made on first need and kept.</summary>
    public Node? node;

    public Node? Node => node ??= CollectNodes();

    /// <summary>One node per way-point, linked as their next lists say; the first way-point's node, or none without way-points.</summary>
    public Node? CollectNodes()
    {
        if (pathPoints is not { Count: > 0 })
        {
            return null;
        }

        var made = new Dictionary<MovingPathPoint, Node>();
        Node NodeOf(MovingPathPoint point)
        {
            if (!made.TryGetValue(point, out var found))
            {
                found = new Node(point.Transform.Position, point.Name);
                made[point] = found;
            }

            return found;
        }

        foreach (var point in pathPoints)
        {
            var own = NodeOf(point);
            foreach (var linked in point.LiveNext)
            {
                NodeOf(linked).AddNode(own);
            }
        }

        return NodeOf(pathPoints[0]);
    }

    public override string ToString()
    {
        var text = new StringBuilder("{");
        if (Node is { } first)
        {
            foreach (var each in Node.GetNodeList(first) ?? [])
            {
                text.Append(each.ToString(true)).Append('\n');
            }
        }

        return text.Append('}').ToString();
    }

    protected override void Awake() => node ??= CollectNodes();

    /// <summary>Draws every link from both of its ends; a node without links is reported instead.</summary>
    protected override void Start()
    {
        if (node is null)
        {
            return;
        }

        foreach (var each in Node.GetNodeList(node) ?? [])
        {
            if (each.nodes is null)
            {
                Log.Error(each.name + " has no nodes");
                continue;
            }

            foreach (var linked in each.nodes)
            {
                DebugDraw.Line(each.point, linked.point, LineColor, DrawSeconds);
            }
        }
    }
}
