using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.UI;

/// <summary>One dot of the path hint and the route segment it stands on.</summary>
public sealed class PathDot
{
    public GameObject? dot;
    public Vector3 pointFrom;
    public Vector3 pointTo;

    /// <summary>How far along the segment the dot stands, from 0 at its start to 1 at its end.</summary>
    public float rate;

    public PathDot(GameObject dot) => this.dot = dot;

    /// <summary>Stands the dot on the segment at the fraction.</summary>
    public void Set(Vector3 from, Vector3 to, float fraction)
    {
        pointFrom = from;
        pointTo = to;
        rate = fraction;
        if (dot.Live() is { } shown)
        {
            shown.Transform.Position = from + (to - from) * fraction;
        }
    }
}
