using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// Takes the visible dotted routes for a snapshot, and knows which objects are a route's own dots
/// (the objects under it), whose shapes the route draws. An entry given before is given again
/// while the route's dots go on marching as it says, near enough that the page shows no difference.
/// </summary>
internal sealed class RouteTaker
{
    /// <summary>How far, in world units, the dots may stray from the march their entry describes.</summary>
    private const float MarchTolerance = 0.002f;

    private HashSet<int> routeObjects = [];
    private HashSet<int> routeObjectsBefore = [];
    private readonly List<RouteSnapshot> taken = [];
    private List<RouteSnapshot> last = [];

    /// <summary>Whether some taken route's dots march, so that the page needs the game time as it goes on.</summary>
    public bool Marching { get; private set; }

    /// <summary>Whether the routes taken now are other objects than those of the take before, so that other objects may be dots.</summary>
    public bool RoutesChanged { get; private set; }

    public List<RouteSnapshot> Take(IReadOnlyList<DottedRoute> routes, double gameTime)
    {
        (routeObjects, routeObjectsBefore) = (routeObjectsBefore, routeObjects);
        routeObjects.Clear();
        Marching = false;
        taken.Clear();
        for (var i = 0; i < routes.Count; i++)
        {
            var route = routes[i];
            if (!route.IsVisible)
            {
                continue;
            }

            var id = route.GameObject.InstanceId;
            routeObjects.Add(id);
            var entry = EntryOf(route, Before(id), gameTime);
            Marching |= entry.Speed > 0f;
            taken.Add(entry);
        }

        RoutesChanged = !routeObjects.SetEquals(routeObjectsBefore);
        taken.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return last = SnapshotRecorder.Settled(last, taken);
    }

    private RouteSnapshot? Before(int id)
    {
        foreach (var entry in last)
        {
            if (entry.Id == id)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>Whether the object is one of a taken route's dots or a part of one.</summary>
    public bool IsADot(GameObject gameObject)
    {
        if (routeObjects.Count == 0)
        {
            return false;
        }

        for (var above = gameObject.Transform.Parent; above is not null; above = above.Parent)
        {
            if (routeObjects.Contains(above.GameObject.InstanceId))
            {
                return true;
            }
        }

        return false;
    }

    private static RouteSnapshot EntryOf(DottedRoute route, RouteSnapshot? previous, double gameTime)
    {
        var dot = LookOf(route.dot!, previous?.Dot);
        var marches = previous is not null && previous.Step == route.step && previous.Speed == route.speed && OnItsMarch(previous, route.offset, gameTime);
        if (marches && ReferenceEquals(dot, previous!.Dot) && previous.Points.SequenceEqual(route.points))
        {
            return previous;
        }

        return new RouteSnapshot
        {
            Id = route.GameObject.InstanceId,
            Points = new ValueList<Vector3>(route.points),
            Step = route.step,
            Offset = marches ? previous!.Offset : route.offset,
            Speed = route.speed,
            Since = marches ? previous!.Since : gameTime,
            Dot = dot,
        };
    }

    private static bool OnItsMarch(RouteSnapshot entry, float offset, double gameTime)
    {
        var strayed = MathF.Abs(entry.OffsetAt(gameTime) - offset);
        return MathF.Min(strayed, MathF.Abs(strayed - entry.Step)) <= MarchTolerance;
    }

    /// <summary>The shapes a copy of the dot shows, as they stand around it; the look given before when it is the same, which costs no new parts.</summary>
    private static ValueList<DotPartSnapshot> LookOf(GameObject dot, ValueList<DotPartSnapshot>? previous)
    {
        var origin = dot.Transform.Position;
        var renderers = dot.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (previous is not null && LooksAsBefore(dot, origin, renderers, previous))
        {
            return previous;
        }

        var parts = new ValueList<DotPartSnapshot>();
        foreach (var renderer in renderers)
        {
            if (renderer.Enabled && ShownInACopy(renderer.GameObject, dot))
            {
                var transform = renderer.Transform;
                parts.Add(new DotPartSnapshot
                {
                    Offset = transform.Position - origin,
                    Rotation = transform.Rotation,
                    Scale = transform.LossyScale,
                    Renderer = SnapshotRecorder.RendererOf(renderer, null),
                });
            }
        }

        return parts;
    }

    /// <summary>Whether the dot's shown shapes are, one by one, the parts given before.</summary>
    private static bool LooksAsBefore(GameObject dot, Vector3 origin, List<MeshRenderer> renderers, ValueList<DotPartSnapshot> previous)
    {
        var shown = 0;
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || !ShownInACopy(renderer.GameObject, dot))
            {
                continue;
            }

            if (shown == previous.Count)
            {
                return false;
            }

            var part = previous[shown++];
            var transform = renderer.Transform;
            if (part.Offset != transform.Position - origin || part.Rotation != transform.Rotation || part.Scale != transform.LossyScale ||
                !ReferenceEquals(SnapshotRecorder.RendererOf(renderer, part.Renderer), part.Renderer))
            {
                return false;
            }
        }

        return shown == previous.Count;
    }

    /// <summary>Whether the object is active in an active copy of the dot: it and every object between it and the dot are active themselves.</summary>
    private static bool ShownInACopy(GameObject gameObject, GameObject dot)
    {
        for (var at = gameObject; at != dot; at = at.Transform.Parent!.GameObject)
        {
            if (!at.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
