using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: a cylinder with a half ball at each end, <see cref="height"/>
/// long from tip to tip along <see cref="direction"/> (the object's own axis), <see cref="radius"/> thick.
/// A height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    private protected override ShapeSettings Settings => new(center, default, radius, height, direction);

    private protected override Shape BuildShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var (axis, along, across) = direction switch
        {
            CapsuleDirection.X => (Vector3.Right, MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z))),
            CapsuleDirection.Z => (Vector3.Forward, MathF.Abs(scale.z), MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y))),
            _ => (Vector3.Up, MathF.Abs(scale.y), MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z))),
        };
        var worldRadius = MathF.Abs(radius) * across;
        var halfCore = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - worldRadius);
        var middle = transform.TransformPoint(center);
        var worldAxis = transform.Rotation * axis;
        return Shape.Capsule(middle - worldAxis * halfCore, middle + worldAxis * halfCore, worldRadius);
    }
}
