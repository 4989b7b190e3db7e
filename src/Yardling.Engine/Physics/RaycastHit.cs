using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// What a cast met: the collider and its object, the point on the collider's surface, the
/// surface's outward normal there and how far the cast travelled. The empty hit has no collider.
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }

    public GameObject? GameObject => Collider?.GameObject;

    public Transform? Transform => Collider?.Transform;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>From the cast's origin to where it stopped; for a sphere cast, how far its centre moved.</summary>
    public float Distance { get; }

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point}, normal {Normal}, distance {Distance}";
}
