/*
 * Holds three floats as a mutable value and supplies the vector arithmetic that the physics code
 * builds on. Most operations work component by component; lengths, projections and angles go
 * through Dot, and the sign of a turn through Cross. Vectors too short to have a direction give
 * zero from Normalized, Project and Angle. Equality is exact, so values that differ only by
 * rounding are unequal. The indexer only reads; components are changed through the fields.
 */
using System.Globalization;

namespace Yardling.Engine.Mathematics;

/// <summary>
/// A point or direction in the world: y is up and the ground is the x-z plane. A yaw of psi
/// degrees about the vertical axis turns +z toward +x, so it faces (sin psi, 0, cos psi).
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);

    public readonly float Magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float SqrMagnitude => x * x + y * y + z * z;

    /// <summary>The unit vector in this direction; zero for a vector too short to have one.</summary>
    public readonly Vector3 Normalized
    {
        get
        {
            var length = Magnitude;
            return length > Mathf.Epsilon ? new Vector3(x / length, y / length, z / length) : Zero;
        }
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The order of the arguments sets the sign: Right cross Up is Forward, and Up cross Right is
    /// Back. Parallel inputs give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0 to 1 continues along the line: from 0 to 10 with t = 1.5 gives 15, where Lerp
    /// stops at 10.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var step = target - current;
        var distance = step.Magnitude;
        // Landing on the target exactly prevents overshoot: from 0 toward 10, a limit of 3 gives 3
        // and a limit of 12 gives 10. The test for a distance of 0 matters when maxDistance is
        // negative, which moves away from the target and would otherwise divide 0 by 0.
        return distance <= maxDistance || distance == 0f ? target : current + step / distance * maxDistance;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        // Dividing by the squared length means onNormal need not be a unit vector: (2, 3, 0) onto
        // (0, 2, 0) is 6 / 4 = 1.5 times the normal, so (0, 3, 0).
        var sqr = onNormal.SqrMagnitude;
        return sqr < 1e-15f ? Zero : onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>
    /// Subtracting the part along the normal leaves the part in the plane: (2, 3, 0) with Up gives
    /// (2, 0, 0). A normal near zero leaves the vector unchanged, because Project then returns
    /// Zero.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// The normal must have length 1, since nothing here divides by its length. (1, -1, 0) against
    /// Up gives (1, 1, 0), but against (0, 2, 0) it gives (1, 7, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(direction, normal) * normal;

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // The clamp keeps a cosine that rounding pushed past 1 or -1 from turning into NaN in
        // Acos.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle in degrees from one direction to another, signed by the turn about
    /// <paramref name="axis"/>: turning +z toward +x about the up axis is positive.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // The axis supplies only the sign, so its length doesn't matter, and the angle isn't
        // measured in the plane across it. Forward to Right has the cross product (0, 1, 0), so
        // about Up it is +90. A sign of 0, as for opposite directions, counts as positive.
        var sign = MathF.Sign(Dot(axis, Cross(from, to)));
        return angle * (sign == 0 ? 1 : sign);
    }

    /// <summary>
    /// Works per component, so the result can be neither input: (1, 5, 0) and (2, 3, 0) give (1, 3,
    /// 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public readonly float this[int index] => index switch
    {
        0 => x,
        1 => y,
        2 => z,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2}, {z:F2})");
}
