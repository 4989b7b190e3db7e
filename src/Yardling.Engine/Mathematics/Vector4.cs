/*
 * Bundles four floats into one value with exact comparison and a text form that doesn't depend on
 * the culture; it has no arithmetic, so the meaning of each component is up to the code that packs
 * it.
 */
using System.Globalization;

namespace Yardling.Engine.Mathematics;

/// <summary>Four floats, for packed values such as a timed change (from, to, start, end).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// A NaN in any component makes a value unequal even to itself, and Equals follows because it
    /// comes here.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public readonly bool Equals(Vector4 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2}, {z:F2}, {w:F2})");
}
