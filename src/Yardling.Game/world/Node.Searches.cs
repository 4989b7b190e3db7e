using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// The general tools of the node graph: searches by position and by name, line and axis
/// collections, the link nearest to a point or pointing along a direction, removal, merging of
/// nodes that share a name, and lists of parents and of loose nodes. The searches that walk the
/// graph themselves stop after 1000 steps; the others use the node list with its 10000.
/// </summary>
public partial class Node
{
    private const float SearchStepLimit = 1000f;
    private const float SamePointDistance = 0.00001f;

    // Searches by position.

    public Node? FindNode(Vector3 point)
    {
        zzz = 0f;
        return FindNode(this, point, null);
    }

    public static Node? FindNode(Node enterNode, Vector3 point)
    {
        zzz = 0f;
        return FindNode(enterNode, point, null);
    }

    /// <summary>One step of the search for a node standing at the point; the container node holds the nodes already visited.</summary>
    public static Node? FindNode(Node enterNode, Vector3 point, Node? passedNodes)
    {
        if (!TakeSearchStep(enterNode, ref passedNodes))
        {
            return null;
        }

        if (IsSamePoint(enterNode.point, point))
        {
            return enterNode;
        }

        foreach (var linked in enterNode.nodes ?? [])
        {
            if (FindNode(linked, point, passedNodes) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public Node[]? FindNodes(Vector3 point) => FindNodes(point, 0f);

    public Node[]? FindNodes(Vector3 point, float precision)
    {
        zzz = 0f;
        return FindNodes(this, point, null, precision);
    }

    public static Node[]? FindNodes(Node enterNode, Vector3 point, Node? passedNodes) => FindNodes(enterNode, point, passedNodes, 0f);

    public static Node[]? findNodes(Node enterNode, Vector3 point)
    {
        zzz = 0f;
        return FindNodes(enterNode, point, null, 0f);
    }

    /// <summary>One step of the search for every node near the point; a node found is not searched past.</summary>
    public static Node[]? FindNodes(Node enterNode, Vector3 point, Node? passedNodes, float precision)
    {
        if (!TakeSearchStep(enterNode, ref passedNodes))
        {
            return null;
        }

        if (IsNearPoints(enterNode.point, point, precision))
        {
            return [enterNode];
        }

        List<Node>? found = null;
        foreach (var linked in enterNode.nodes ?? [])
        {
            if (FindNodes(linked, point, passedNodes, precision) is { } more)
            {
                (found ??= []).AddRange(more);
            }
        }

        return found?.ToArray();
    }

    /// <summary>Equal points for a distance of 0, else points no farther apart than the distance.</summary>
    public static bool IsNearPoints(Vector3 p1, Vector3 p2, float maxDist) =>
        (maxDist == 0f && IsSamePoint(p1, p2)) || maxDist >= Vector3.Distance(p1, p2);

    // Collections.

    public Vector3[]? CollectLines() => CollectLines(this, null);

    /// <summary>Every link as a pair of points, listed once from each of its two nodes; none for a node without links.</summary>
    public static Vector3[]? CollectLines(Node? node, Node? passedNodes)
    {
        if (node?.nodes is null)
        {
            return null;
        }

        if (passedNodes is null)
        {
            passedNodes = new Node(Vector3.Zero, [node]);
        }
        else if (passedNodes.nodes!.Contains(node))
        {
            return null;
        }
        else
        {
            passedNodes.nodes.Add(node);
        }

        var lines = new List<Vector3>(node.nodes.Count * 2);
        foreach (var linked in node.nodes)
        {
            lines.Add(node.point);
            lines.Add(linked.point);
        }

        foreach (var linked in node.nodes)
        {
            if (CollectLines(linked, passedNodes) is { } more)
            {
                lines.AddRange(more);
            }
        }

        return [.. lines];
    }

    public Vector3[]? CollectAxis(Matrix4x4 matrix) => CollectAxis(this, matrix);

    /// <summary>The direction to each link after the transform; none for a node without links.</summary>
    public static Vector3[]? CollectAxis(Node? node, Matrix4x4 matrix)
    {
        if (node?.nodes is not { Count: > 0 })
        {
            return null;
        }

        var origin = matrix.MultiplyPoint(node.point);
        return [.. node.nodes.Select(linked => matrix.MultiplyPoint(linked.point) - origin)];
    }

    /// <summary>The link whose transformed direction carries the largest positive share of the direction; none when none points along it.</summary>
    public Node? GetNodeTo(Vector3 dir, Matrix4x4 matrix)
    {
        var axes = CollectAxis(matrix);
        if (axes is not { Length: > 0 })
        {
            return null;
        }

        Node? result = null;
        var best = 0f;
        for (var i = 0; i < axes.Length; i++)
        {
            var axis = axes[i].Normalized;
            var projection = Vector3.Project(dir, axis);
            var along = (projection.Normalized + axis).Magnitude;
            var against = (projection.Normalized - axis).Magnitude;
            var score = along < against ? 0f : projection.Magnitude;
            if (score > best)
            {
                best = score;
                result = nodes![i];
            }
        }

        return result;
    }

    public Dictionary<string, object>? GetNearestLine(Vector3 pos) => GetNearestLine(this, pos);

    /// <summary>
    /// The link that passes nearest to the point, as the table "node1", "node2" and "pos" (the
    /// foot of the perpendicular on it); none when the point projects onto no link.
    /// </summary>
    public static Dictionary<string, object>? GetNearestLine(Node nodeFirst, Vector3 pos)
    {
        Dictionary<string, object>? nearest = null;
        var best = float.MaxValue;
        foreach (var node in GetNodeList(nodeFirst) ?? [])
        {
            foreach (var linked in node.nodes ?? [])
            {
                var direction = (linked.point - node.point).Normalized;
                var projection = node.point + Vector3.Project(pos - node.point, direction);
                var slack = (linked.point - projection).Magnitude + (node.point - projection).Magnitude - (node.point - linked.point).Magnitude;
                if (!(MathF.Abs(slack) < 0.1f))
                {
                    continue;
                }

                var distance = Vector3.Distance(pos, projection);
                if (distance < best)
                {
                    best = distance;
                    nearest = new Dictionary<string, object>(StringComparer.Ordinal) { ["node1"] = node, ["node2"] = linked, ["pos"] = projection };
                }
            }
        }

        return nearest;
    }

    // Look-ups.

    /// <summary>The node itself when this node links to it; else none.</summary>
    public Node? GetNode(Node n) => nodes is not null && nodes.Contains(n) ? n : null;

    public bool HasNode(Vector3 point) => nodes is not null && nodes.Exists(linked => linked is not null && IsSamePoint(linked.point, point));

    /// <summary>The reachable nodes with exactly this name, in walk order; none when there are none.</summary>
    public List<Node>? GetNodes(string? nodeName)
    {
        var found = Reachable(this).Where(node => string.Equals(node.name, nodeName, StringComparison.Ordinal)).ToList();
        return found.Count > 0 ? found : null;
    }

    public Node? GetNode(string? nodeName) => GetNodes(nodeName)?[0];

    public static bool HasNode(Node node, List<Node>? nodes) => nodes is { Count: > 0 } && nodes.Contains(node);

    /// <summary>Appends the node unless the list holds it; gives the same list back.</summary>
    public static List<Node> AddNode(Node node, List<Node> nodes)
    {
        if (!HasNode(node, nodes))
        {
            nodes.Add(node);
        }

        return nodes;
    }

    /// <summary>Links each node of the list both ways, in order.</summary>
    public void AddNodes(List<Node>? nodeList)
    {
        foreach (var node in nodeList ?? [])
        {
            AddNode(node);
        }
    }

    // Changes.

    public void RemoveNode(Node node) => RemoveNode(node, this);

    /// <summary>Removes the link from the root to the node only; the link back stays, and an emptied list becomes absent.</summary>
    public static void RemoveNode(Node node, Node? root)
    {
        if (root?.nodes is null || !root.nodes.Contains(node))
        {
            return;
        }

        root.nodes.Remove(node);
        if (root.nodes.Count == 0)
        {
            root.nodes = null;
        }

        Log.Info("!.!.!.!.!.! " + node.name + " removed");
    }

    /// <summary>Merges every name that more than one reachable node bears, once for each node that bears it.</summary>
    public void MergeSameNames()
    {
        var reachable = Reachable(this).ToList();
        var seen = new HashSet<string?>();
        var duplicated = new List<string?>();
        foreach (var node in reachable)
        {
            if (!seen.Add(node.name) && !duplicated.Contains(node.name))
            {
                duplicated.Add(node.name);
            }
        }

        Log.Info("!.!.!.!.!.!.! MergeSameNames: count=" + duplicated.Count);
        foreach (var node in reachable)
        {
            if (duplicated.Contains(node.name))
            {
                MergeByName(node.name);
            }
        }
    }

    /// <summary>
    /// Points every link to a later node of the name at the first node of that name instead. The
    /// later nodes keep their own links, so the redirected links are one-way.
    /// </summary>
    public void MergeByName(string? name)
    {
        var named = Reachable(this).Where(node => string.Equals(node.name, name, StringComparison.Ordinal)).ToList();
        if (named.Count == 0)
        {
            return;
        }

        var keeper = named[0];
        foreach (var duplicate in named.Skip(1))
        {
            var parents = GetParents(duplicate, this);
            if (parents is null)
            {
                Log.Error("no parents found for " + duplicate.name);
                continue;
            }

            foreach (var parent in parents)
            {
                var links = parent.nodes!;
                for (var i = 0; i < links.Count; i++)
                {
                    if (links[i] == duplicate)
                    {
                        Log.Info("!.!.!.!.!.!.! removed " + duplicate.ToString(true));
                        links[i] = keeper;
                    }
                }
            }
        }
    }

    // Lists.

    public static List<Node>? GetParents(Node nodeChild, Node nodeFrom) => GetParents(nodeChild, GetNodeList(nodeFrom)?.ToArray());

    /// <summary>Each node of the array once for every entry of its link list that is the child; none when there are none.</summary>
    public static List<Node>? GetParents(Node nodeChild, Node?[]? nodes)
    {
        List<Node>? parents = null;
        foreach (var node in nodes ?? [])
        {
            if (node?.nodes is null)
            {
                continue;
            }

            foreach (var linked in node.nodes)
            {
                if (linked == nodeChild)
                {
                    (parents ??= []).Add(node);
                }
            }
        }

        return parents;
    }

    public List<Node>? GetNoChildNodes() => GetNoChildNodes(this);

    /// <summary>The reachable nodes without links; none when there are none.</summary>
    public static List<Node>? GetNoChildNodes(Node nodeFrom)
    {
        var found = Reachable(nodeFrom).Where(node => node.nodes is not { Count: > 0 }).ToList();
        return found.Count > 0 ? found : null;
    }

    public List<Node> GetNoReferedNodes() => GetNoReferedNodes(this);

    /// <summary>The reachable nodes that no reachable node links to; an empty list when there are none.</summary>
    public static List<Node> GetNoReferedNodes(Node nodeFrom) =>
        [.. Reachable(nodeFrom).Where(node => GetParents(node, nodeFrom) is null)];

    private static bool IsSamePoint(Vector3 p1, Vector3 p2) => (p1 - p2).SqrMagnitude < SamePointDistance * SamePointDistance;

    private static IEnumerable<Node> Reachable(Node from) => (GetNodeList(from) ?? []).Where(node => node is not null);

    /// <summary>Counts a step of a position search and records the node in the walk's container; false when the step finds nothing.</summary>
    private static bool TakeSearchStep(Node enterNode, ref Node? passedNodes)
    {
        zzz += 1f;
        if (zzz > SearchStepLimit)
        {
            Log.Error(OvercyclingError);
            return false;
        }

        if (passedNodes is null)
        {
            passedNodes = new Node(Vector3.Zero, [enterNode]);
            return true;
        }

        if (passedNodes.nodes!.Contains(enterNode))
        {
            return false;
        }

        passedNodes.nodes.Add(enterNode);
        return true;
    }
}
