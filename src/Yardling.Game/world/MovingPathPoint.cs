using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.World;

/// <summary>
/// A way-point of a location's walkable area: its object's world position, and the way-points it
/// is linked to. Way-points that name each other form one walkable rectangle of the walk graph.
/// </summary>
public class MovingPathPoint : Behaviour
{
    /// <summary>The colour of its link lines in the scene editor.</summary>
    public Color colorLine = Color.White;

    /// <summary>The linked way-points in the order set in the scene; entries whose object is gone are skipped.</summary>
    public List<MovingPathPoint?>? next;

    /// <summary>Raised by the scene editor's drawing of the way-point.</summary>
    public Action<MovingPathPoint>? onMove;

    /// <summary>The linked way-points that still exist, in list order.</summary>
    internal IEnumerable<MovingPathPoint> LiveNext
    {
        get
        {
            if (next is null)
            {
                yield break;
            }

            foreach (var point in next)
            {
                if (point.Live() is { } live)
                {
                    yield return live;
                }
            }
        }
    }

    public override string ToString()
    {
        if (next is null)
        {
            return Name;
        }

        var text = new StringBuilder(Name).Append('[');
        foreach (var point in next)
        {
            text.Append(point.Live()?.Name).Append(", ");
        }

        return text.Append(']').ToString();
    }
}
