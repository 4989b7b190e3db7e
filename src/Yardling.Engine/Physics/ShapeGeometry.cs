using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>Nearest points and signed distances between points, segments and shapes.</summary>
internal static class ShapeGeometry
{
    private const float Tiny = 1e-7f;

    /// <summary>Where on segment a-b the point nearest to p lies, from 0 at a to 1 at b.</summary>
    public static float ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var length = ab.SqrMagnitude;
        return length < Tiny * Tiny ? 0f : Mathf.Clamp01(Vector3.Dot(p - a, ab) / length);
    }

    /// <summary>The nearest pair of points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 on1, out Vector3 on2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Tiny * a * e ? Mathf.Clamp01((b * f - c * e) / denominator) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }

        on1 = p1 + d1 * s;
        on2 = p2 + d2 * t;
    }

    /// <summary>
    /// The signed distance from a point to the shape's surface (negative inside), with the
    /// outward normal of the surface there and the nearest surface point.
    /// </summary>
    public static float SignedDistance(in Shape shape, Vector3 point, out Vector3 normal, out Vector3 surface)
    {
        if (shape.IsRound)
        {
            var core = Vector3.LerpUnclamped(shape.A, shape.B, ClosestOnSegment(shape.A, shape.B, point));
            var away = point - core;
            var length = away.Magnitude;
            normal = length > Tiny ? away / length : RoundFallbackNormal(shape);
            surface = core + normal * shape.Radius;
            return length - shape.Radius;
        }

        var local = shape.InverseRotation * (point - shape.Center);
        var distance = BoxSignedDistance(local, shape.HalfExtents, out var localNormal, out var localSurface);
        normal = shape.Rotation * localNormal;
        surface = shape.Center + shape.Rotation * localSurface;
        return distance;
    }

    /// <summary>The signed distance from a point to a box centred at the origin, in the box's own axes.</summary>
    public static float BoxSignedDistance(Vector3 local, Vector3 half, out Vector3 normal, out Vector3 surface)
    {
        var dx = MathF.Abs(local.x) - half.x;
        var dy = MathF.Abs(local.y) - half.y;
        var dz = MathF.Abs(local.z) - half.z;
        var outside = new Vector3(MathF.Max(dx, 0f), MathF.Max(dy, 0f), MathF.Max(dz, 0f));
        var outsideLength = outside.Magnitude;
        if (outsideLength > 1e-6f)
        {
            surface = new Vector3(
                Mathf.Clamp(local.x, -half.x, half.x),
                Mathf.Clamp(local.y, -half.y, half.y),
                Mathf.Clamp(local.z, -half.z, half.z));
            normal = (local - surface) / outsideLength;
            return outsideLength;
        }

        // On or inside the box: the nearest face decides.
        var axis = dy >= dx && dy >= dz ? 1 : dx >= dz ? 0 : 2;
        var deepest = axis == 0 ? dx : axis == 1 ? dy : dz;
        var sign = local[axis] >= 0f ? 1f : -1f;
        surface = local;
        switch (axis)
        {
            case 0:
                normal = new Vector3(sign, 0f, 0f);
                surface.x = sign * half.x;
                break;
            case 1:
                normal = new Vector3(0f, sign, 0f);
                surface.y = sign * half.y;
                break;
            default:
                normal = new Vector3(0f, 0f, sign);
                surface.z = sign * half.z;
                break;
        }

        return deepest;
    }

    /// <summary>A point exactly on a sphere's centre or a capsule's axis has no direction of its own.</summary>
    private static Vector3 RoundFallbackNormal(in Shape shape)
    {
        var axis = shape.B - shape.A;
        if (axis.SqrMagnitude < Tiny * Tiny)
        {
            return Vector3.Up;
        }

        var side = Vector3.Cross(axis, Vector3.Up);
        return side.SqrMagnitude > Tiny ? side.Normalized : Vector3.Right;
    }
}
