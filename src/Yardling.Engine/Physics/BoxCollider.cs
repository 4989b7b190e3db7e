using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's own space, turned
/// with the object. A flat ground is a box with a height of 0 (or a thin one).
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set => ChangeShape(ref field, value); }

    public Vector3 Size { get; set => ChangeShape(ref field, value); } = Vector3.One;

    private protected override Shape BuildShape(Transform transform)
    {
        var scaled = Vector3.Scale(Size, transform.LossyScale);
        var half = new Vector3(MathF.Abs(scaled.x), MathF.Abs(scaled.y), MathF.Abs(scaled.z)) * 0.5f;
        return Shape.Box(transform.TransformPoint(Center), transform.Rotation, half);
    }
}
