/*
 * Represents rotations as quaternions, with conversions from axis and angle, Euler angles and look
 * directions, and blending between two rotations. Products apply the right-hand factor first,
 * which is how Euler gets its roll, pitch, yaw order. A quaternion and its negation are the same
 * rotation, so Angle, Lerp and Slerp compensate for the sign. Degenerate input, such as a zero
 * axis or a near-zero quaternion, falls back to Identity rather than producing NaN.
 */
using System.Globalization;

namespace Yardling.Engine.Mathematics;

/// <summary>
/// A rotation. Euler angles are degrees applied roll (z) first, then pitch (x), then yaw (y);
/// a positive yaw turns +z toward +x and a positive pitch tips the forward axis down.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unit = axis.Normalized;
        if (unit == Vector3.Zero)
        {
            return Identity;
        }

        // A quaternion stores half the angle, since rotating a vector applies it twice: 90 degrees
        // about (0, 1, 0) gives (0, 0.7071, 0, 0.7071).
        var half = degrees * Mathf.Deg2Rad * 0.5f;
        var sin = MathF.Sin(half);
        return new Quaternion(unit.x * sin, unit.y * sin, unit.z * sin, MathF.Cos(half));
    }

    /// <summary>
    /// Arguments come as x, y, z angles, but the product is written yaw, pitch, roll because the
    /// rightmost factor acts first.
    /// </summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        AngleAxis(yaw, Vector3.Up) * AngleAxis(pitch, Vector3.Right) * AngleAxis(roll, Vector3.Forward);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    /// <summary>The Euler angles in degrees, each in [0, 360), such that Euler(angles) gives this rotation.</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            var q = Normalize(this);
            var sinPitch = 2f * (q.w * q.x - q.y * q.z);
            float pitch, yaw, roll;
            // Within about 0.26 degrees of straight up or down, yaw and roll turn about the same
            // axis and cannot be separated, so the whole turn goes to yaw and roll is 0. This
            // branch also keeps a sine rounded past 1 away from Asin, which would return NaN.
            if (MathF.Abs(sinPitch) >= 0.99999f)
            {
                pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
                yaw = 2f * MathF.Atan2(q.y, q.w);
                roll = 0f;
            }
            else
            {
                // Asin yields only -90..90 degrees, so the angles may differ from those passed to
                // Euler while giving the same rotation: (120, 0, 0) reads back as (60, 180, 180).
                pitch = MathF.Asin(sinPitch);
                yaw = MathF.Atan2(2f * (q.w * q.y + q.x * q.z), 1f - 2f * (q.x * q.x + q.y * q.y));
                roll = MathF.Atan2(2f * (q.w * q.z + q.x * q.y), 1f - 2f * (q.x * q.x + q.z * q.z));
            }

            return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
        }
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/> with its up axis near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized;
        if (f == Vector3.Zero)
        {
            return Identity;
        }

        var r = Vector3.Cross(up, f).Normalized;
        if (r == Vector3.Zero)
        {
            // Reached when up gives no sideways axis, for example when it is parallel to forward.
            // The substitute is Up, unless forward is itself nearly vertical, in which case
            // Forward is used.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.99f ? Vector3.Up : Vector3.Forward, f).Normalized;
        }

        // Up is rebuilt from the other two axes so that all three are perpendicular, as FromBasis
        // needs; forward is kept exactly and the requested up only approximately.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation, keeping the angle in 0..180, and the
        // cap at 1 stops rounding from making Acos return NaN.
        var dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        // Differences under about 0.16 degrees count as 0, so RotateTowards snaps to its target
        // there.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>The unit rotation; the identity for a quaternion too small to have a direction.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var length = MathF.Sqrt(Dot(q, q));
        return length < Mathf.Epsilon || float.IsNaN(length) ? Identity : new Quaternion(q.x / length, q.y / length, q.z / length, q.w / length);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing the conjugate by the squared length makes this a true inverse for non-unit
        // quaternions too.
        var sqr = Dot(q, q);
        return sqr < 1e-15f ? Identity : new Quaternion(-q.x / sqr, -q.y / sqr, -q.z / sqr, q.w / sqr);
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        // A negative dot means the blend would go the long way round; negating b keeps its
        // rotation and takes the shorter arc.
        if (Dot(a, b) < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        }

        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        a = Normalize(a);
        b = Normalize(b);
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }

        // For nearly equal rotations sinTheta approaches 0 and the weights below would lose
        // precision or divide by zero, so the normalized straight-line blend is used.
        if (dot > 0.9995f)
        {
            return Lerp(a, b, t);
        }

        var theta = MathF.Acos(dot);
        var sinTheta = MathF.Sin(theta);
        // The weights keep a unit result without renormalizing: with theta at 90 degrees and t =
        // 0.5, both are 0.7071.
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // The zero check avoids dividing by zero. With 90 degrees to go and a limit of 30, Slerp
        // gets t = 1/3; the cap at 1 prevents overshoot.
        return angle == 0f ? to : Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// A shorter form of q * v * inverse(q) that holds for unit q only, which is not checked here.
    /// A yaw of 90 degrees takes (0, 0, 1) to (1, 0, 0).
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var u = new Vector3(q.x, q.y, q.z);
        var t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Compares components exactly, so q and -q are unequal here although Angle between them is 0.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F5}, {y:F5}, {z:F5}, {w:F5})");

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 stays -30 and needs 360 added to
        // become 330.
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // Rounding can leave an angle just below a full turn; it is reported as 0 so that no
        // rotation does not read as 360.
        return wrapped >= 359.9999f ? 0f : wrapped;
    }

    /// <summary>
    /// Takes perpendicular unit axes as the columns of a rotation matrix. Each branch first finds a
    /// component that is at least about 0.5, with s four times its size, so the divisions for the
    /// other three stay accurate. A half turn about y has trace -1 and m11 = 1, which gives s = 4
    /// and y = 1.
    /// </summary>
    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.x, m01 = up.x, m02 = forward.x;
        float m10 = right.y, m11 = up.y, m12 = forward.y;
        float m20 = right.z, m21 = up.z, m22 = forward.z;
        var trace = m00 + m11 + m22;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            return Normalize(new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s));
        }

        if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            return Normalize(new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s));
        }

        if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            return Normalize(new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s));
        }

        var s2 = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
        return Normalize(new Quaternion((m02 + m20) / s2, (m12 + m21) / s2, 0.25f * s2, (m10 - m01) / s2));
    }
}
