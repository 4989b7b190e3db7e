using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>A ball around <see cref="center"/> (in the object's own space); the largest axis of the object's scale grows its radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private protected override ShapeSettings Settings => new(center, default, radius, 0f, default);

    private protected override Shape BuildShape(Transform transform) =>
        Shape.Sphere(transform.TransformPoint(center), MathF.Abs(radius) * LargestAxis(transform.LossyScale));
}
