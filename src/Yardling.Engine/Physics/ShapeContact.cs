using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// How far apart two shapes are. Spheres and capsules meet boxes, spheres and capsules; two
/// boxes never touch (boxes are the ground and the obstacles, never the moving bodies).
/// </summary>
internal static class ShapeContact
{
    private const int SearchSteps = 40;
    private const float FlatTolerance = 1e-5f;
    private static readonly float GoldenCut = (3f - MathF.Sqrt(5f)) / 2f;

    /// <summary>
    /// The gap between the surfaces (negative when they overlap), the normal pointing out of
    /// <paramref name="b"/> toward <paramref name="a"/>, and the contact point half-way between the surfaces.
    /// </summary>
    public static bool Separation(in Shape a, in Shape b, out float separation, out Vector3 normal, out Vector3 point)
    {
        if (a.IsRound && b.IsRound)
        {
            RoundAgainstRound(a, b, out separation, out normal, out point);
            return true;
        }

        if (a.IsRound)
        {
            RoundAgainstBox(a, b, out separation, out normal, out point);
            return true;
        }

        if (b.IsRound)
        {
            RoundAgainstBox(b, a, out separation, out normal, out point);
            normal = -normal;
            return true;
        }

        separation = float.PositiveInfinity;
        normal = default;
        point = default;
        return false;
    }

    private static void RoundAgainstRound(in Shape a, in Shape b, out float separation, out Vector3 normal, out Vector3 point)
    {
        ShapeGeometry.ClosestBetweenSegments(a.A, a.B, b.A, b.B, out var onA, out var onB);
        var between = onA - onB;
        var distance = between.Magnitude;
        normal = distance > 1e-7f ? between / distance : Vector3.Up;
        separation = distance - a.Radius - b.Radius;
        point = ((onA - normal * a.Radius) + (onB + normal * b.Radius)) * 0.5f;
    }

    private static void RoundAgainstBox(in Shape round, in Shape box, out float separation, out Vector3 normal, out Vector3 point)
    {
        var localA = box.InverseRotation * (round.A - box.Center);
        var localB = box.InverseRotation * (round.B - box.Center);
        var core = DeepestCorePoint(localA, localB, box.HalfExtents);
        var distance = ShapeGeometry.BoxSignedDistance(core, box.HalfExtents, out var localNormal, out var localSurface);
        normal = box.Rotation * localNormal;
        separation = distance - round.Radius;
        var onBox = box.Center + box.Rotation * localSurface;
        var onRound = box.Center + box.Rotation * core - normal * round.Radius;
        point = (onBox + onRound) * 0.5f;
    }

    /// <summary>
    /// The point of the core segment nearest to (or deepest in) the box. The signed distance to
    /// a box is convex along a line, so a golden-section search finds its lowest point.
    /// </summary>
    private static Vector3 DeepestCorePoint(Vector3 start, Vector3 end, Vector3 half)
    {
        if ((end - start).SqrMagnitude < 1e-12f)
        {
            return start;
        }

        float low = 0f, high = 1f;
        var left = low + GoldenCut * (high - low);
        var right = high - GoldenCut * (high - low);
        var leftValue = DistanceAt(start, end, half, left);
        var rightValue = DistanceAt(start, end, half, right);
        for (var i = 0; i < SearchSteps; i++)
        {
            if (leftValue <= rightValue)
            {
                high = right;
                right = left;
                rightValue = leftValue;
                left = low + GoldenCut * (high - low);
                leftValue = DistanceAt(start, end, half, left);
            }
            else
            {
                low = left;
                left = right;
                leftValue = rightValue;
                right = high - GoldenCut * (high - low);
                rightValue = DistanceAt(start, end, half, right);
            }
        }

        // The ends are candidates too: the search never quite reaches them.
        var best = (low + high) * 0.5f;
        var bestValue = DistanceAt(start, end, half, best);
        foreach (var candidate in (ReadOnlySpan<float>)[0f, 1f])
        {
            var value = DistanceAt(start, end, half, candidate);
            if (value < bestValue)
            {
                (best, bestValue) = (candidate, value);
            }
        }

        // A segment lying along a face is equally near over a stretch: take the middle of it.
        var level = bestValue + FlatTolerance;
        var first = EdgeOfLevel(start, end, half, level, best, 0f);
        var last = EdgeOfLevel(start, end, half, level, best, 1f);
        return Vector3.LerpUnclamped(start, end, (first + last) * 0.5f);
    }

    /// <summary>Between a point within the level and an end, the last point still within it.</summary>
    private static float EdgeOfLevel(Vector3 start, Vector3 end, Vector3 half, float level, float inside, float toward)
    {
        if (DistanceAt(start, end, half, toward) <= level)
        {
            return toward;
        }

        var outside = toward;
        for (var i = 0; i < SearchSteps; i++)
        {
            var middle = (inside + outside) * 0.5f;
            if (DistanceAt(start, end, half, middle) <= level)
            {
                inside = middle;
            }
            else
            {
                outside = middle;
            }
        }

        return inside;
    }

    private static float DistanceAt(Vector3 start, Vector3 end, Vector3 half, float t) =>
        ShapeGeometry.BoxSignedDistance(Vector3.LerpUnclamped(start, end, t), half, out _, out _);
}
