/*
 * Holds two floats as a mutable value and does plane arithmetic on them component by component.
 * Lengths, distances and angles come from sums of squares and from Dot, and inputs too short to
 * have a direction give zero instead of a division by zero. Equality is exact, with no tolerance,
 * and both Equals methods end in the == operator. The conversion to Vector3 is implicit and sets z
 * to 0; the way back drops z, so it has to be written as a cast.
 */
using System.Globalization;

namespace Yardling.Engine.Mathematics;

/// <summary>A point or direction in a plane; screen points are in pixels with y up.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Right => new(1f, 0f);

    public readonly float Magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float SqrMagnitude => x * x + y * y;

    /// <summary>The unit vector in this direction; zero for a vector too short to have one.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            var length = Magnitude;
            // (3, 4) has length 5 and gives (0.6, 0.8); a length of Mathf.Epsilon or less gives
            // Zero, so callers can't rely on a result of length 1.
            return length > Mathf.Epsilon ? new Vector2(x / length, y / length) : Zero;
        }
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the product stands for the two lengths multiplied. Lengths of 1e-8 each give
        // 1e-16, which is under the limit and counts as no angle.
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of nearly parallel vectors just past 1 or -1, where Acos
        // returns NaN, hence the clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from one direction to another, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // This is the z part of the cross product: from (1, 0) to (0, 1) it is 1, so the angle is
        // +90. It is 0 for parallel and opposite directions, which count as positive below;
        // otherwise opposite directions would give 0 instead of 180.
        var sign = MathF.Sign(from.x * to.y - from.y * to.x);
        return Angle(from, to) * (sign == 0 ? 1 : sign);
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    public static explicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2})");
}
