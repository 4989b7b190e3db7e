using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: a cylinder with a half ball at each end, <see cref="Height"/>
/// long from tip to tip along <see cref="Direction"/> (the object's own axis), <see cref="Radius"/> thick.
/// A height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set => ChangeShape(ref field, value); }

    public float Radius { get; set => ChangeShape(ref field, value); } = 0.5f;

    public float Height { get; set => ChangeShape(ref field, value); } = 2f;

    public CapsuleDirection Direction { get; set => ChangeShape(ref field, value); } = CapsuleDirection.Y;

    private protected override Shape BuildShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var (axis, along, across) = Direction switch
        {
            CapsuleDirection.X => (Vector3.Right, MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z))),
            CapsuleDirection.Z => (Vector3.Forward, MathF.Abs(scale.z), MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y))),
            _ => (Vector3.Up, MathF.Abs(scale.y), MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z))),
        };
        var worldRadius = MathF.Abs(Radius) * across;
        var halfCore = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - worldRadius);
        var middle = transform.TransformPoint(Center);
        var worldAxis = transform.Rotation * axis;
        return Shape.Capsule(middle - worldAxis * halfCore, middle + worldAxis * halfCore, worldRadius);
    }
}
