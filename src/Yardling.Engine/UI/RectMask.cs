using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Clips everything at and below its element to the element's rectangle: the viewport of a
/// scroll view. Clipped parts are neither drawn nor touchable.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The screen rectangle left by every enabled mask at or above the object; none when no mask is there.</summary>
    public static Rect? ClipAt(Transform transform)
    {
        Rect? clip = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not { Enabled: true } mask || mask.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var screen = rect.ScreenRect;
            clip = clip is { } inner ? Intersection(inner, screen) : screen;
        }

        return clip;
    }

    private static Rect Intersection(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), MathF.Max(yMin, MathF.Min(a.YMax, b.YMax)));
    }
}
