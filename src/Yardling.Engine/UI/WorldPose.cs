using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Where an element stands in the world: position, rotation and scale. The layout works these out
/// top down as it walks the tree, so hit tests need not climb the hierarchy for every element;
/// the arithmetic is the transform's own.
/// </summary>
internal readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static WorldPose Of(Transform transform) => new(transform.Position, transform.Rotation, transform.LossyScale);

    public WorldPose Child(Transform child) => new(
        Position + Rotation * Vector3.Scale(Scale, child.LocalPosition),
        Rotation * child.LocalRotation,
        Vector3.Scale(Scale, child.LocalScale));

    /// <summary>The point of the element's own plane under a screen point; false when the plane is seen edge-on.</summary>
    public bool ScreenToLocal(Ray ray, out Vector2 local)
    {
        var normal = Rotation * Vector3.Forward;
        var facing = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f)
        {
            local = Vector2.Zero;
            return false;
        }

        var world = ray.GetPoint(Vector3.Dot(normal, Position - ray.Origin) / facing);
        var unrotated = Quaternion.Inverse(Rotation) * (world - Position);
        local = new Vector2(Divide(unrotated.x, Scale.x), Divide(unrotated.y, Scale.y));
        return true;
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
