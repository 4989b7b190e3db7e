/*
 * Stores a rectangle as a corner and a size, and derives its far edges, centre and hit tests from
 * them on each call. Contains and Overlaps both treat the far edges as outside, so rectangles laid
 * side by side share no point and do not overlap.
 */
using System.Globalization;

namespace Yardling.Engine.Mathematics;

/// <summary>An axis-aligned rectangle from its lower-left corner (x, y) with a width and a height.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Only the corner and size are stored: changing x or y moves the whole rectangle, and resizing
    /// it means changing width or height.
    /// </summary>
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// The edges are not reordered: if a maximum is below its minimum the size is negative, and
    /// Contains is false for every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => x;
    public readonly float YMin => y;
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);
    public readonly Vector2 Center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 Size => new(width, height);

    /// <summary>Whether the point lies inside, the lower and left edges included and the upper and right edges excluded.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= XMin && point.x < XMax && point.y >= YMin && point.y < YMax;

    /// <summary>
    /// The comparisons are strict, so (0, 0, 10, 10) does not overlap (10, 0, 5, 5). An empty
    /// rectangle strictly inside another does count as overlapping, though it contains no point.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
