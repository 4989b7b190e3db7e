using System.Globalization;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// A node of a graph: a position, a name, an id and two-way links. The walk graph's squares are
/// nodes, and so are the way-points of the older way-point path. Walks over the graph count their
/// steps in the class-wide <see cref="zzz"/> and give up past their limit, so a broken graph can
/// never hang the game.
/// </summary>
public partial class Node
{
    internal const float NodeListStepLimit = 10000f;
    private const string OvercyclingError = "Node: overcycling!";

    /// <summary>The last id given; ids count across every graph and scene.</summary>
    public static ulong id_counter;

    /// <summary>The step counter of the walk under way; every walk sets it to 0 when it begins.</summary>
    public static float zzz;

    // The node walk marks the nodes it has visited, and the route search keeps its record of a
    // node and its place in the open list, on the node itself; marks and records carry the number
    // of their walk or search. The counters only tell one walk or search from the next, so they
    // never need to start again.
    private static int walkCounter;
    private static int searchCounter;
    private int walkMark;
    private int stepSearch;
    private StepNode stepRecord;
    private bool isOpen;
    private float openLeft;
    private Node? openPrevious;
    private Node? openNext;

    public Vector3 point;

    /// <summary>The linked nodes in the order the links were made; absent until the first link.</summary>
    public List<Node>? nodes;

    public string? name;

    public ulong id;

    /// <summary>A node that sets nothing and takes no id.</summary>
    public Node()
    {
    }

    public Node(Vector3 point, string? name)
    {
        this.point = point;
        this.name = name;
        id = NewId();
    }

    public Node(Vector3 point)
    {
        this.point = point;
        id = NewId();
    }

    /// <summary>A node whose link list is the given list itself.</summary>
    public Node(Vector3 point, List<Node>? nodes)
    {
        this.point = point;
        this.nodes = nodes;
        id = NewId();
    }

    public Node(string? name)
    {
        this.name = name;
        id = NewId();
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        id_counter = 0;
        zzz = 0f;
    }

    private void Record(int search, StepNode record)
    {
        stepSearch = search;
        stepRecord = record;
    }

    public static ulong NewId()
    {
        id_counter++;
        if (id_counter == ulong.MaxValue)
        {
            Log.Error("id_counter is too much!");
            id_counter = 0;
        }

        return id_counter;
    }

    /// <summary>Links both ways; nothing for none, and a list never holds a node twice.</summary>
    public void AddNode(Node? node)
    {
        if (node is null)
        {
            return;
        }

        nodes ??= [];
        if (!nodes.Contains(node))
        {
            nodes.Add(node);
        }

        if (!node.HasNode(this))
        {
            node.AddNode(this);
        }
    }

    public bool HasNode(Node? node) => node is not null && nodes is not null && nodes.Contains(node);

    public List<Node>? GetNodeList() => GetNodeList(this);

    /// <summary>Every node reachable from the entry node, depth first, each once; cut after 10000 steps.</summary>
    public static List<Node>? GetNodeList(Node enterNode)
    {
        zzz = 0f;
        var walk = new NodeWalk();
        walk.Visit(enterNode);
        return walk.Result;
    }

    /// <summary>One step of the node walk from a visited list of the caller's; every visit counts, refused ones included.</summary>
    public static List<Node>? GetNodeList(Node enterNode, List<Node>? passedNodes)
    {
        zzz += 1f;
        if (zzz > NodeListStepLimit)
        {
            Log.Error(OvercyclingError);
            return null;
        }

        if (passedNodes is not null && passedNodes.Contains(enterNode))
        {
            return null;
        }

        passedNodes ??= [];
        passedNodes.Add(enterNode);
        var result = new List<Node> { enterNode };
        if (enterNode.nodes is null)
        {
            return result;
        }

        foreach (var linked in enterNode.nodes)
        {
            var reached = GetNodeList(linked, passedNodes);
            if (reached is not null)
            {
                result.AddRange(reached);
            }
        }

        return result;
    }

    public virtual Node? GetNearestNode(Vector3 pos) => GetNearestNode(this, pos);

    /// <summary>The reachable node whose point is nearest; the first of equally near nodes wins.</summary>
    public static Node? GetNearestNode(Node node, Vector3 pos)
    {
        Node? nearest = null;
        var best = float.MaxValue;
        foreach (var candidate in GetNodeList(node) ?? [])
        {
            var distance = Vector3.Distance(candidate.point, pos);
            if (distance < best)
            {
                nearest = candidate;
                best = distance;
            }
        }

        return nearest;
    }

    /// <summary>
    /// A cheapest chain of links by the distances between node points, both ends included. The
    /// search keeps its open list ordered by the distance left to the goal, goes on until the list
    /// is empty, and opens a node again whenever a cheaper chain reaches it. None when no chain
    /// of links reaches the goal.
    /// </summary>
    public static List<Node>? GetDirection(Node nodeFrom, Node nodeTo)
    {
        if (nodeFrom == nodeTo)
        {
            return [nodeFrom];
        }

        var search = ++searchCounter;
        var open = new OpenList(nodeTo);
        open.Insert(nodeFrom);
        nodeFrom.Record(search, new StepNode(null, 0f));
        while (open.TakeFirst() is { } current)
        {
            if (current.nodes is null)
            {
                continue;
            }

            var length = current.stepRecord.length;
            var links = current.nodes;
            for (var i = 0; i < links.Count; i++)
            {
                var linked = links[i];
                var cost = Vector3.Distance(current.point, linked.point) + length;
                if (linked.stepSearch == search && !(cost < linked.stepRecord.length))
                {
                    continue;
                }

                open.Remove(linked);
                open.Insert(linked);
                linked.Record(search, new StepNode(current, cost));
            }
        }

        if (nodeTo.stepSearch != search)
        {
            return null;
        }

        var chain = new List<Node>();
        for (var step = nodeTo.stepRecord.node; step is not null; step = step.stepRecord.node)
        {
            chain.Add(step);
        }

        chain.Reverse();
        if (!chain.Contains(nodeTo))
        {
            chain.Add(nodeTo);
        }

        return chain;
    }

    public override string ToString() => ToString(true);

    public virtual string ToString(bool full)
    {
        var text = new StringBuilder("{name =").Append(name).Append(", nodes = ").Append(LinksText());
        if (full)
        {
            text.Append(", id = ").Append(id.ToString(CultureInfo.InvariantCulture))
                .Append(", point = ").Append(PointText(point));
        }

        return text.Append('}').ToString();
    }

    /// <summary>A point as (x, y, z) with one decimal each.</summary>
    internal static string PointText(Vector3 p) => "(" + OneDecimal(p.x) + ", " + OneDecimal(p.y) + ", " + OneDecimal(p.z) + ")";

    /// <summary>
    /// The number with one decimal exactly as the "F1" format writes it (halves to even), built
    /// from whole tenths: a route writes its shortcuts to the log, and the general number
    /// formatting would take a good part of a route's time.
    /// </summary>
    internal static string OneDecimal(float value)
    {
        const double LargestTenths = 1e15;
        var tenths = Math.Round(value * 10.0, MidpointRounding.ToEven);
        if (!(Math.Abs(tenths) < LargestTenths))
        {
            return value.ToString("F1", CultureInfo.InvariantCulture);
        }

        var whole = (long)Math.Abs(tenths);
        var sign = float.IsNegative(value) ? "-" : string.Empty;
        return sign + (whole / 10).ToString(CultureInfo.InvariantCulture) + "." + (char)('0' + (int)(whole % 10));
    }

    /// <summary>
    /// The node walk as <see cref="GetNodeList(Node, List{Node})"/> makes it from an empty visited
    /// list, visit for visit and error for error, into one list with a set of the visited nodes.
    /// </summary>
    private sealed class NodeWalk
    {
        private readonly int walk = ++walkCounter;

        public List<Node>? Result { get; private set; }

        public void Visit(Node node)
        {
            zzz += 1f;
            if (zzz > NodeListStepLimit)
            {
                Log.Error(OvercyclingError);
                return;
            }

            if (node.walkMark == walk)
            {
                return;
            }

            node.walkMark = walk;

            (Result ??= []).Add(node);
            if (node.nodes is null)
            {
                return;
            }

            foreach (var linked in node.nodes)
            {
                Visit(linked);
            }
        }
    }

    /// <summary>
    /// The route search's open nodes, ordered by the distance left to the goal: a node goes before
    /// the first entry that lies farther, so behind the entries as far as itself. The list is
    /// linked through the nodes themselves, so taking, putting and removing a node moves nothing.
    /// </summary>
    private sealed class OpenList(Node goal)
    {
        private Node? first;
        private Node? last;

        public Node? TakeFirst()
        {
            var taken = first;
            if (taken is not null)
            {
                Unlink(taken);
            }

            return taken;
        }

        public void Insert(Node node)
        {
            var left = Vector3.Distance(node.point, goal.point);
            node.openLeft = left;
            var after = first;
            while (after is not null && !(left < after.openLeft))
            {
                after = after.openNext;
            }

            node.openNext = after;
            node.openPrevious = after is null ? last : after.openPrevious;
            if (node.openPrevious is null)
            {
                first = node;
            }
            else
            {
                node.openPrevious.openNext = node;
            }

            if (after is null)
            {
                last = node;
            }
            else
            {
                after.openPrevious = node;
            }

            node.isOpen = true;
        }

        public void Remove(Node node)
        {
            if (node.isOpen)
            {
                Unlink(node);
            }
        }

        private void Unlink(Node node)
        {
            if (node.openPrevious is null)
            {
                first = node.openNext;
            }
            else
            {
                node.openPrevious.openNext = node.openNext;
            }

            if (node.openNext is null)
            {
                last = node.openPrevious;
            }
            else
            {
                node.openNext.openPrevious = node.openPrevious;
            }

            node.openPrevious = null;
            node.openNext = null;
            node.isOpen = false;
        }
    }

    private string LinksText()
    {
        if (nodes is null || nodes.Count == 0)
        {
            return "null";
        }

        var text = new StringBuilder("[");
        foreach (var linked in nodes)
        {
            text.Append(linked is null ? "null" : linked.name).Append(", ");
        }

        return text.Append(']').ToString();
    }

    /// <summary>The route search's record of a node: its predecessor on the cheapest chain found so far and that chain's length.</summary>
    public struct StepNode
    {
        public Node? node;
        public float length;

        public StepNode(Node? node, float length)
        {
            this.node = node;
            this.length = length;
        }
    }
}
