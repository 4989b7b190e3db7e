using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;

namespace Yardling.Game.Tests.World;

/// <summary>Builds walkable areas of a scene from rectangles in the ground plane, each as two linked way-points at opposite corners.</summary>
internal static class WalkArea
{
    /// <summary>An area with one square per rectangle "x0 z0 x1 z1", in order; the way-points are named after the rectangle's index.</summary>
    public static MovingSquares Build(params string[] rectangles)
    {
        var area = new GameObject("walk area");
        for (var i = 0; i < rectangles.Length; i++)
        {
            var n = Numbers(rectangles[i]);
            var first = WayPoint(area, $"square{i} corner", new Vector3(n[0], 0f, n[1]));
            var second = WayPoint(area, $"square{i} far corner", new Vector3(n[2], 0f, n[3]));
            first.next = [second];
        }

        return area.AddComponent<MovingSquares>();
    }

    public static MovingPathPoint WayPoint(GameObject area, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(area.Transform);
        point.Transform.Position = position;
        return point.AddComponent<MovingPathPoint>();
    }

    /// <summary>Ground points "x z; x z; ..." at height 0.</summary>
    public static Vector3[] Points(string text) =>
        [.. text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Point)];

    /// <summary>A ground point "x z", or a point "x y z".</summary>
    public static Vector3 Point(string text)
    {
        var n = Numbers(text);
        return n.Length == 3 ? new Vector3(n[0], n[1], n[2]) : new Vector3(n[0], 0f, n[1]);
    }

    private static float[] Numbers(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(part => float.Parse(part, CultureInfo.InvariantCulture))];
}
