using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>A ball around <see cref="Center"/> (in the object's own space); the largest axis of the object's scale grows its radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set => ChangeShape(ref field, value); }

    public float Radius { get; set => ChangeShape(ref field, value); } = 0.5f;

    private protected override Shape BuildShape(Transform transform) =>
        Shape.Sphere(transform.TransformPoint(Center), MathF.Abs(Radius) * LargestAxis(transform.LossyScale));
}
