using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Rendering;

/// <summary>
/// A line of dots along a route that march along it: a dot every <see cref="step"/> world units
/// from <see cref="offset"/> on, as far as the route goes, each looking as <see cref="dot"/> does.
/// The game keeps its own copies of the dots under this object; the page is sent the route and
/// sets the dots out itself, so those copies' shapes are not sent one by one.
/// </summary>
public sealed class DottedRoute : Behaviour
{
    /// <summary>The route, from its start.</summary>
    public List<Vector3> points = [];

    /// <summary>World units between two dots.</summary>
    public float step;

    /// <summary>How far from the route's start the first dot stands now, at most one step.</summary>
    public float offset;

    /// <summary>World units a second of game time the dots march by; 0 while they stand.</summary>
    public float speed;

    /// <summary>The dot whose look every dot takes, its shapes placed as they stand around it.</summary>
    public GameObject? dot;

    /// <summary>Enabled on an active object, with a route, a step and a dot to show.</summary>
    public bool IsVisible => IsActiveAndEnabled && points.Count >= 2 && step > 0f && dot is { IsDestroyed: false };
}
