using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.MiniGames;

/// <summary>The drop zone of one kind of loaf on the bread shelves.</summary>
public class MiniGameBread_Range : Behaviour
{
    public MiniGameBreadType breadType;

    public RectTransform? _rect;

    public RectTransform? rect => _rect ??= GetComponent<RectTransform>();

    /// <summary>Whether the point lies in the zone: its left and lower edges in, its right and upper edges out.</summary>
    public bool InRange(Vector2 point)
    {
        if (rect is not { } area)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        area.GetWorldCorners(corners);
        var min = (Vector2)corners[0];
        var max = min;
        foreach (var corner in corners)
        {
            min = new Vector2(MathF.Min(min.x, corner.x), MathF.Min(min.y, corner.y));
            max = new Vector2(MathF.Max(max.x, corner.x), MathF.Max(max.y, corner.y));
        }

        return point.x >= min.x && point.x < max.x && point.y >= min.y && point.y < max.y;
    }
}
