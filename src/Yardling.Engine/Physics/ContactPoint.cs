using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// Where two colliders touch, as one of them sees it: the point half-way between their surfaces,
/// the normal pointing out of the other collider toward this one, and the gap (negative while they overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
