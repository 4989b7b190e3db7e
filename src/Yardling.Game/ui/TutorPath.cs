using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.UI;

/// <summary>
/// A hint that draws a line of dots along the walking route from the avatar to the nearest
/// hiding place, marching towards it one dot step per step time and starting over each step.
/// The dots are copies of an inactive template, made under the template's parent as needed; that
/// parent also carries the line as a route that marches, which is what the player's page is sent.
/// </summary>
public class TutorPath : Tutor
{
    /// <summary>The dot that is copied; kept inactive.</summary>
    public GameObject? dotTemplate;

    /// <summary>World units between two dots.</summary>
    public float dotStep = 0.5f;

    /// <summary>Seconds the dots take to move on by one step.</summary>
    public float dotStepTime = 1f;

    /// <summary>The route the dots stand on now.</summary>
    public List<Vector3>? path;

    public List<PathDot> dots = [];

    /// <summary>Seconds into the current step.</summary>
    public float timePhase;

    private readonly LastRoute lastRoute = new();

    private DottedRoute? route;

    /// <summary>The hiding place nearest to the avatar in a straight line; the first found wins a tie.</summary>
    public static Action? PlaceToHide
    {
        get
        {
            if (AvatarController.Instance?.avatar.Live() is not { } body)
            {
                return null;
            }

            var from = body.Transform.Position;
            Action? nearest = null;
            var nearestDistance = float.MaxValue;
            foreach (var action in Action.actionsOnScene ?? [])
            {
                if (action.Live() is null || action.action?.actionType != RecordAction.Type.PlaceToHide)
                {
                    continue;
                }

                var distance = Vector3.Distance(from, action.Transform.Position);
                if (distance < nearestDistance)
                {
                    nearest = action;
                    nearestDistance = distance;
                }
            }

            return nearest;
        }
    }

    /// <summary>The length of the route from one of its points to a later one (-1: its last point); 0 when there is no such stretch.</summary>
    public static float GetPathLength(List<Vector3>? path, int iFrom, int iTo)
    {
        if (path is null || path.Count < 2)
        {
            return 0f;
        }

        var last = iTo == -1 ? path.Count - 1 : Math.Min(iTo, path.Count - 1);
        var length = 0f;
        for (var i = Math.Max(0, iFrom); i < last; i++)
        {
            length += Vector3.Distance(path[i], path[i + 1]);
        }

        return length;
    }

    /// <summary>The walking route from the avatar to the nearest hiding place; none without either.</summary>
    public static List<Vector3>? GetPath() => RouteEnds() is { } ends ? ends.Graph.GetDirection(ends.From, ends.To) : null;

    /// <summary>The avatar's walk graph, the avatar's position and the nearest hiding place's; none without any of them.</summary>
    private static (MovingSquares Graph, Vector3 From, Vector3 To)? RouteEnds()
    {
        if (AvatarController.Instance is not { } avatar || avatar.avatar.Live() is not { } body || PlaceToHide is not { } place
            || avatar.movingPath.Live() is not { } graph)
        {
            return null;
        }

        return (graph, body.Transform.Position, place.Transform.Position);
    }

    protected override bool WaitsForPopups => false;

    public override void ShowVisual(bool isVisible)
    {
        Log.Info("t-t-t-t-t-t TutorPath shown");
        base.ShowVisual(isVisible);
        if (isVisible)
        {
            UpdatePath();
        }
    }

    /// <summary>
    /// Moves the phase on by the frame, then takes the route again and stands the dots on it at
    /// that phase. The dots so stand where they are at the frame's own game time, as the page sets
    /// out its own from the route however unevenly the frames come; stood at the phase before the
    /// frame, they would lag by the frame's length, which changes from frame to frame.
    /// </summary>
    public void UpdatePath()
    {
        timePhase += Time.DeltaTime;
        if (timePhase > dotStepTime)
        {
            timePhase -= dotStepTime;
            PassDotsOn();
        }

        // The same route as GetPath gives, found again only when one of its ends or the graph has changed.
        path = RouteEnds() is { } ends ? lastRoute.Find(ends.Graph, ends.From, ends.To) : null;
        if (GetPathLength(path, 0, -1) > 0f)
        {
            var rate = timePhase / dotStepTime;
            PlaceDots(path!, rate);
            ShowRoute(path!, dotStep * rate);
        }
        else
        {
            HideDots(0);
            ShowRoute([], 0f);
        }
    }

    /// <summary>Stands dot k at dot step × (phase + k) from the route's start, for every such distance on the route; hides the rest.</summary>
    public void PlaceDots(List<Vector3> route, float rate)
    {
        var length = GetPathLength(route, 0, -1);
        var placed = 0;
        var segment = 0;
        var segmentStart = 0f;
        for (var distance = dotStep * rate; distance < length && dotStep > 0f; distance = dotStep * (rate + placed))
        {
            var segmentLength = Vector3.Distance(route[segment], route[segment + 1]);
            while (distance >= segmentStart + segmentLength && segment < route.Count - 2)
            {
                segmentStart += segmentLength;
                segment++;
                segmentLength = Vector3.Distance(route[segment], route[segment + 1]);
            }

            if (GetDot(placed) is not { } dot)
            {
                break;
            }

            var fraction = segmentLength > 0f ? (distance - segmentStart) / segmentLength : 0f;
            dot.Set(route[segment], route[segment + 1], fraction);
            dot.dot.Live()?.SetActive(true);
            placed++;
        }

        HideDots(placed);
    }

    /// <summary>The dot at the index, making copies of the template until there are enough; none without a template.</summary>
    public PathDot? GetDot(int index)
    {
        while (dots.Count <= index && dotTemplate.Live() is { } template)
        {
            var copy = GameObject.Instantiate(template, template.Transform.Parent);
            copy.Name = "dot-" + dots.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            dots.Add(new PathDot(copy));
        }

        return index < dots.Count ? dots[index] : null;
    }

    protected override void Awake() => dotTemplate.Live()?.SetActive(false);

    /// <summary>The dots stand still while the hint is not updated.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (route.Live() is { } line)
        {
            line.speed = 0f;
        }
    }

    /// <summary>
    /// As the phase starts over, dot k stands where dot k - 1 stood: the list moves on by one, the
    /// last dot becoming the first, so that each dot's object goes on moving steadily instead of
    /// every one of them jumping back a step.
    /// </summary>
    private void PassDotsOn()
    {
        if (dots.Count > 1)
        {
            var last = dots[^1];
            dots.RemoveAt(dots.Count - 1);
            dots.Insert(0, last);
        }
    }

    protected override void Update()
    {
        if (isActive)
        {
            UpdatePath();
        }
    }

    /// <summary>The route the dots stand on, with the first dot's distance, marching on while the hint is updated every frame.</summary>
    private void ShowRoute(List<Vector3> points, float firstDot)
    {
        if (RouteOfTheDots() is not { } line)
        {
            return;
        }

        line.points.Clear();
        line.points.AddRange(points);
        line.step = dotStep;
        line.offset = firstDot;
        line.speed = isActive && dotStepTime > 0f ? dotStep / dotStepTime : 0f;
    }

    /// <summary>The route on the dots' parent, put there the first time; none for a template without a parent.</summary>
    private DottedRoute? RouteOfTheDots()
    {
        if (route.Live() is null && dotTemplate.Live() is { Transform.Parent: { } dotsParent } template)
        {
            route = dotsParent.GameObject.GetComponent<DottedRoute>() ?? dotsParent.GameObject.AddComponent<DottedRoute>();
            route.dot = template;
        }

        return route.Live();
    }

    private void HideDots(int from)
    {
        for (var i = from; i < dots.Count; i++)
        {
            dots[i].dot.Live()?.SetActive(false);
        }
    }
}
