using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// A ray (radius 0) or a moving sphere against one shape. A cast that starts inside a shape does
/// not see it; one that starts touching it sees it at distance 0 only when it moves into it.
/// </summary>
internal static class ShapeCast
{
    /// <summary>How close to a surface a cast may start and still count as touching it rather than inside or apart.</summary>
    public const float StartTolerance = 1e-4f;

    private const float ParallelLimit = 1e-12f;

    /// <summary>The distance the cast travels to its first touch, and the shape's outward normal there.</summary>
    public static bool Cast(in Shape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        var start = ShapeGeometry.SignedDistance(shape, origin, out normal, out _) - radius;
        if (start < -StartTolerance)
        {
            return false;
        }

        if (start <= StartTolerance)
        {
            return Vector3.Dot(direction, normal) < 0f;
        }

        var hit = shape.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, direction, shape.Center, shape.Radius + radius, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(origin, direction, shape.A, shape.B, shape.Radius + radius, out distance, out normal),
            _ => RayRoundedBox(shape, origin, direction, radius, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Whether a cast can reach the bounds at all within the distance: the cheap first test, run
    /// for every collider. The slabs of all three axes are cut at once, without branches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ReachesBounds(in CastIndex.Bounds bounds, in CastProbe probe)
    {
        var toLow = (bounds.Min - probe.Reach - probe.Origin) * probe.InverseDirection;
        var toHigh = (bounds.Max + probe.Reach - probe.Origin) * probe.InverseDirection;
        var near = Vector128.MaxNative(Vector128.MinNative(toLow, toHigh), Vector128<float>.Zero);
        var far = Vector128.MaxNative(toLow, toHigh);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        var enter = near.ToScalar();
        return enter <= far.ToScalar() && enter <= probe.MaxDistance;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        normal = (origin + direction * distance - center).Normalized;
        return true;
    }

    /// <summary>A ray that starts outside the capsule of segment a-b and this radius.</summary>
    private static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        var found = false;
        distance = float.PositiveInfinity;
        normal = default;
        if (RaySphere(origin, direction, a, radius, out var capDistance, out var capNormal))
        {
            (found, distance, normal) = (true, capDistance, capNormal);
        }

        if (RaySphere(origin, direction, b, radius, out capDistance, out capNormal) && capDistance < distance)
        {
            (found, distance, normal) = (true, capDistance, capNormal);
        }

        // The side of the cylinder between the caps: |(p - a) off the axis| = radius, solved for p on the ray.
        var axis = b - a;
        var axisSquared = Vector3.Dot(axis, axis);
        var fromA = origin - a;
        var axisAlongRay = Vector3.Dot(axis, direction);
        var quadratic = axisSquared - axisAlongRay * axisAlongRay;
        if (axisSquared > ParallelLimit && quadratic > 1e-9f * axisSquared)
        {
            var axisAlongStart = Vector3.Dot(axis, fromA);
            var half = axisSquared * Vector3.Dot(direction, fromA) - axisAlongStart * axisAlongRay;
            var constant = axisSquared * Vector3.Dot(fromA, fromA) - axisAlongStart * axisAlongStart - radius * radius * axisSquared;
            var discriminant = half * half - quadratic * constant;
            if (discriminant >= 0f)
            {
                var side = (-half - MathF.Sqrt(discriminant)) / quadratic;
                var along = axisAlongStart + side * axisAlongRay;
                if (side >= 0f && along >= 0f && along <= axisSquared && side < distance)
                {
                    var point = origin + direction * side;
                    var core = a + axis * (along / axisSquared);
                    (found, distance, normal) = (true, side, (point - core).Normalized);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// A ray against a box grown by a radius, with rounded edges and corners: first the box grown
    /// square, then, where the entry lies beyond an edge or a corner, the edge capsules there.
    /// </summary>
    private static bool RayRoundedBox(in Shape box, Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        normal = default;
        var half = box.HalfExtents;
        var reach = new Vector3(radius, radius, radius);
        var localOrigin = box.InverseRotation * (origin - box.Center);
        var localDirection = box.InverseRotation * direction;
        if (!Slab(localOrigin, localDirection, -(half + reach), half + reach, out distance, out var enteringAxis))
        {
            return false;
        }

        var entry = localOrigin + localDirection * distance;
        const float Beyond = 1e-5f;
        var outX = MathF.Abs(entry.x) > half.x + Beyond;
        var outY = MathF.Abs(entry.y) > half.y + Beyond;
        var outZ = MathF.Abs(entry.z) > half.z + Beyond;
        var beyondCount = (outX ? 1 : 0) + (outY ? 1 : 0) + (outZ ? 1 : 0);
        Vector3 localNormal;
        if (beyondCount <= 1)
        {
            if (enteringAxis < 0)
            {
                return false;
            }

            localNormal = default;
            var sign = localDirection[enteringAxis] > 0f ? -1f : 1f;
            switch (enteringAxis)
            {
                case 0:
                    localNormal.x = sign;
                    break;
                case 1:
                    localNormal.y = sign;
                    break;
                default:
                    localNormal.z = sign;
                    break;
            }
        }
        else
        {
            var corner = new Vector3(MathF.CopySign(half.x, entry.x), MathF.CopySign(half.y, entry.y), MathF.CopySign(half.z, entry.z));
            var found = false;
            distance = float.PositiveInfinity;
            localNormal = default;
            for (var freeAxis = 0; freeAxis < 3; freeAxis++)
            {
                var freeIsOut = freeAxis == 0 ? outX : freeAxis == 1 ? outY : outZ;
                if (beyondCount == 2 && freeIsOut)
                {
                    continue;
                }

                // Along the free axis the edge runs across the whole box.
                var edgeStart = corner;
                var edgeEnd = corner;
                switch (freeAxis)
                {
                    case 0:
                        edgeStart.x = -half.x;
                        edgeEnd.x = half.x;
                        break;
                    case 1:
                        edgeStart.y = -half.y;
                        edgeEnd.y = half.y;
                        break;
                    default:
                        edgeStart.z = -half.z;
                        edgeEnd.z = half.z;
                        break;
                }

                if (RayCapsule(localOrigin, localDirection, edgeStart, edgeEnd, radius, out var edgeDistance, out var edgeNormal) && edgeDistance < distance)
                {
                    (found, distance, localNormal) = (true, edgeDistance, edgeNormal);
                }
            }

            if (!found)
            {
                return false;
            }
        }

        normal = box.Rotation * localNormal;
        return true;
    }

    /// <summary>A ray against an axis-aligned box: the entry distance (0 when it starts inside) and the axis entered through (-1 then).</summary>
    private static bool Slab(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float enter, out int enteringAxis)
    {
        enter = float.NegativeInfinity;
        enteringAxis = -1;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var low = min[axis];
            var high = max[axis];
            if (MathF.Abs(d) < ParallelLimit)
            {
                if (o < low || o > high)
                {
                    return false;
                }

                continue;
            }

            var near = (low - o) / d;
            var far = (high - o) / d;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            if (near > enter)
            {
                enter = near;
                enteringAxis = axis;
            }

            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        if (exit < 0f)
        {
            return false;
        }

        if (enter < 0f)
        {
            enter = 0f;
            enteringAxis = -1;
        }

        return true;
    }
}
