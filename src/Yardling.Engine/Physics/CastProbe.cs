using System.Runtime.Intrinsics;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// One cast, laid out for the bounds test: origin, inverse direction and radius in the lanes x, y
/// and z. The fourth lane is set so that it never narrows the slabs (see <see cref="CastIndex.Bounds"/>).
/// </summary>
internal readonly struct CastProbe
{
    /// <summary>Stands in for the inverse of a zero direction component: large, finite, so no slab test turns into NaN.</summary>
    private const float Steep = 1e20f;

    public CastProbe(Vector3 origin, Vector3 direction, float radius, float maxDistance)
    {
        Origin = Vector128.Create(origin.x, origin.y, origin.z, 0f);
        InverseDirection = Vector128.Create(Inverse(direction.x), Inverse(direction.y), Inverse(direction.z), 1f);
        Reach = Vector128.Create(radius, radius, radius, 0f);
        MaxDistance = maxDistance;
    }

    public Vector128<float> Origin { get; }

    public Vector128<float> InverseDirection { get; }

    public Vector128<float> Reach { get; }

    public float MaxDistance { get; init; }

    private static float Inverse(float component) => MathF.Abs(component) < 1f / Steep ? MathF.CopySign(Steep, component) : 1f / component;
}
