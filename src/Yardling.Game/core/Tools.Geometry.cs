using Yardling.Engine.Mathematics;

namespace Yardling.Game.Core;

/// <summary>
/// Geometry in the ground plane: the crossing of two segments, the corners of a box and the
/// turn of a vector.
/// </summary>
public static partial class Tools
{
    /// <summary>
    /// Where two level segments at height 0 cross: the crossing of their lines, and in found
    /// whether it lies on both segments, ends included. Parallel segments give (0, 0, 0), not
    /// found; a segment that is not level gives (0, 0, 0), found only if that point lies on both.
    /// </summary>
    public static Vector3 LinesIntersectionPoint(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22, out bool found)
    {
        var d1 = p12 - p11;
        var d2 = p22 - p21;
        if (Vector3.Cross(d2, d1) == Vector3.Zero)
        {
            found = false;
            return Vector3.Zero;
        }

        var candidate = d1.y != 0f || d2.y != 0f ? Vector3.Zero : LevelCrossing(p11, p12, p21, p22, d1, d2);
        found = InBox(candidate, p11, p12) && InBox(candidate, p21, p22);
        return candidate;
    }

    public static (Vector3 Point, bool Found) LinesIntersectionPoint(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22)
    {
        var point = LinesIntersectionPoint(p11, p12, p21, p22, out var found);
        return (point, found);
    }

    /// <summary>The same crossing, for points given as they are (their heights are not set to 0).</summary>
    public static (Vector3 Point, bool Found) LinesIntersectionPointXZ(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22) =>
        LinesIntersectionPoint(p11, p12, p21, p22);

    public static Vector3 MinPoint(Vector3 p1, Vector3 p2) => new(MathF.Min(p1.x, p2.x), MathF.Min(p1.y, p2.y), MathF.Min(p1.z, p2.z));

    public static Vector3 MaxPoint(Vector3 p1, Vector3 p2) => new(MathF.Max(p1.x, p2.x), MathF.Max(p1.y, p2.y), MathF.Max(p1.z, p2.z));

    /// <summary>Slope and offset of the line through both points in the ground plane (z = k x + b); slope 0 for a line along z.</summary>
    public static (float K, float B) LineParamsY0(Vector3 p1, Vector3 p2)
    {
        var k = p1.x == p2.x ? 0f : (p1.z - p2.z) / (p1.x - p2.x);
        return (k, p1.z - p1.x * k);
    }

    public static Vector3 RotateVector(Vector3 vector, Vector3 euler)
    {
        var yaw = euler.y * Mathf.Deg2Rad;
        return new Vector3(vector.x * MathF.Sin(yaw), vector.y, vector.z * MathF.Cos(yaw));
    }

    private static Vector3 LevelCrossing(Vector3 p11, Vector3 p12, Vector3 p21, Vector3 p22, Vector3 d1, Vector3 d2)
    {
        var k1 = (p12.z - p11.z) / (p12.x - p11.x);
        var b1 = p12.z - p12.x * k1;
        var k2 = (p22.z - p21.z) / (p22.x - p21.x);
        var b2 = p22.z - p22.x * k2;
        float x;
        float z;
        if (d1.x == 0f)
        {
            x = p11.x;
            z = k2 * x + b2;
        }
        else if (d2.x == 0f)
        {
            x = p21.x;
            z = k1 * x + b1;
        }
        else if (d1.z == 0f)
        {
            z = p11.z;
            x = (z - b2) / k2;
        }
        else if (d2.z == 0f)
        {
            z = p21.z;
            x = (z - b1) / k1;
        }
        else
        {
            var a1 = d1.x / d1.z;
            var a2 = d2.x / d2.z;
            z = (p21.x - p11.x + a1 * p11.z - a2 * p21.z) / (a1 - a2);
            x = p11.x + d1.x * (z - p11.z) / d1.z;
        }

        return new Vector3(x, 0f, z);
    }

    /// <summary>Whether the point lies in the box of the two corners, bounds included; a coordinate that is not a number never does.</summary>
    private static bool InBox(Vector3 point, Vector3 a, Vector3 b)
    {
        var min = MinPoint(a, b);
        var max = MaxPoint(a, b);
        return point.x >= min.x && point.x <= max.x
            && point.y >= min.y && point.y <= max.y
            && point.z >= min.z && point.z <= max.z;
    }
}
