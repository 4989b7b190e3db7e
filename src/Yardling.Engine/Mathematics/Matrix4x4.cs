/*
 * Builds, combines and applies 4x4 transforms to column vectors. TRS turns a position, rotation
 * and scale into one matrix, the * operator chains matrices so that the right-hand one acts first,
 * and MultiplyPoint or MultiplyVector applies the result. Points take the translation and the
 * perspective divide, while vectors take neither.
 */
namespace Yardling.Engine.Mathematics;

/// <summary>A column-vector transform matrix, m[row, column], used for world transforms and projections.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// The first digit is the row and the second the column, so m03, m13 and m23 hold the
    /// translation. A default matrix is all zeros, not Identity.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 Identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>Translation, then rotation, then scale applied to a point: T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The products below give a pure rotation only for a unit quaternion. Normalize also turns
        // an all-zero one into the identity, so a default rotation means no turn.
        var q = Quaternion.Normalize(rotation);
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        // Each of the first three columns is a rotated axis times its own scale, which is why
        // scale.x appears throughout column 0. The unset m30, m31 and m32 stay 0, so w comes out
        // as 1 for points.
        return new Matrix4x4
        {
            m00 = (1f - 2f * (yy + zz)) * scale.x,
            m01 = 2f * (xy - wz) * scale.y,
            m02 = 2f * (xz + wy) * scale.z,
            m03 = position.x,
            m10 = 2f * (xy + wz) * scale.x,
            m11 = (1f - 2f * (xx + zz)) * scale.y,
            m12 = 2f * (yz - wx) * scale.z,
            m13 = position.y,
            m20 = 2f * (xz - wy) * scale.x,
            m21 = 2f * (yz + wx) * scale.y,
            m22 = (1f - 2f * (xx + yy)) * scale.z,
            m23 = position.z,
            m33 = 1f,
        };
    }

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        var y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        var z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // Affine matrices give w = 1 and need no divide. A w of 0 has no finite quotient, so the
        // undivided coordinates are returned instead of infinities or NaN.
        return w == 1f || w == 0f ? new Vector3(x, y, z) : new Vector3(x / w, y / w, z / w);
    }

    /// <summary>
    /// Leaves out the fourth column and row, so moving an object does not change its directions;
    /// scale still applies, and the result's length can differ from the input's.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// The order matters: with T moving x by 5 and S doubling it, T * S takes x = 1 to 7, while S *
    /// T takes it to 12.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other) =>
        m00 == other.m00 && m01 == other.m01 && m02 == other.m02 && m03 == other.m03 &&
        m10 == other.m10 && m11 == other.m11 && m12 == other.m12 && m13 == other.m13 &&
        m20 == other.m20 && m21 == other.m21 && m22 == other.m22 && m23 == other.m23 &&
        m30 == other.m30 && m31 == other.m31 && m32 == other.m32 && m33 == other.m33;

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Hashes the diagonal and the translation only. Equal matrices still hash alike, but turns of
    /// +30 and -30 degrees about z at one position and scale collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m03, m13, m23);
}
