using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// A collider's geometry in world space. Spheres and capsules are a core segment from
/// <see cref="A"/> to <see cref="B"/> (one point for a sphere) grown by <see cref="Radius"/>;
/// a box is its centre, rotation and half extents. <see cref="Min"/> and <see cref="Max"/> bound it.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Quaternion Rotation;
    public Quaternion InverseRotation;
    public Vector3 HalfExtents;
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public static Shape Sphere(Vector3 center, float radius)
    {
        var reach = new Vector3(radius, radius, radius);
        return new Shape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            A = center,
            B = center,
            Radius = radius,
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public static Shape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var reach = new Vector3(radius, radius, radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
            Min = Vector3.Min(a, b) - reach,
            Max = Vector3.Max(a, b) + reach,
        };
    }

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var x = rotation * new Vector3(halfExtents.x, 0f, 0f);
        var y = rotation * new Vector3(0f, halfExtents.y, 0f);
        var z = rotation * new Vector3(0f, 0f, halfExtents.z);
        var reach = new Vector3(
            MathF.Abs(x.x) + MathF.Abs(y.x) + MathF.Abs(z.x),
            MathF.Abs(x.y) + MathF.Abs(y.y) + MathF.Abs(z.y),
            MathF.Abs(x.z) + MathF.Abs(y.z) + MathF.Abs(z.z));
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            A = center,
            B = center,
            Rotation = rotation,
            InverseRotation = Quaternion.Inverse(rotation),
            HalfExtents = halfExtents,
            Min = center - reach,
            Max = center + reach,
        };
    }

    /// <summary>Whether the bounds of two shapes, each grown by <paramref name="margin"/>, meet.</summary>
    public static bool BoundsMeet(in Shape a, in Shape b, float margin) =>
        a.Min.x - margin <= b.Max.x && b.Min.x - margin <= a.Max.x &&
        a.Min.y - margin <= b.Max.y && b.Min.y - margin <= a.Max.y &&
        a.Min.z - margin <= b.Max.z && b.Min.z - margin <= a.Max.z;
}
