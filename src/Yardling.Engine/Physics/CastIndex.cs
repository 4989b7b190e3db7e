using System.Runtime.Intrinsics;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// The bounds of every collider side by side, so a cast runs through them without visiting each
/// collider. Kept while nothing in the runtime moved, no collider changed its shape and none was
/// added or destroyed; whether a collider is enabled and on which layer is asked at each cast.
/// </summary>
internal sealed class CastIndex
{
    private Collider[] members = [];
    private Bounds[] bounds = [];
    private long builtStamp = -1;

    public int Count { get; private set; }

    public Collider Member(int index) => members[index];

    public ReadOnlySpan<Bounds> AllBounds => bounds.AsSpan(0, Count);

    public void Refresh(Runtime runtime, IReadOnlyList<Collider> colliders)
    {
        var stamp = runtime.LatestPoseStamp;
        if (stamp == builtStamp)
        {
            return;
        }

        if (members.Length < colliders.Count)
        {
            var size = Math.Max(colliders.Count, members.Length * 2);
            members = new Collider[size];
            bounds = new Bounds[size];
        }

        Array.Clear(members, colliders.Count, members.Length - colliders.Count);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            ref readonly var shape = ref collider.Shape;
            members[i] = collider;
            bounds[i] = Bounds.Of(shape.Min, shape.Max);
        }

        Count = colliders.Count;
        builtStamp = stamp;
    }

    /// <summary>
    /// A box of world bounds, x, y and z in the first three lanes. The fourth lane spans almost all
    /// numbers, so the slab it makes with a probe's fourth lane never cuts a cast short.
    /// </summary>
    public readonly record struct Bounds(Vector128<float> Min, Vector128<float> Max)
    {
        private const float Everything = 1e30f;

        public static Bounds Of(Vector3 min, Vector3 max) =>
            new(Vector128.Create(min.x, min.y, min.z, -Everything), Vector128.Create(max.x, max.y, max.z, Everything));
    }
}
