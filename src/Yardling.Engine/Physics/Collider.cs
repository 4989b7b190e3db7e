using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// The solid shape of an object, seen by casts and by contacts. A collider takes part while it is
/// enabled on an active object. It belongs to the rigid body on its own object or the nearest one
/// above it; a collider without a body stands still (ground, walls, obstacles).
/// <para>
/// A trigger collider stops nothing: bodies pass through it and its object hears
/// <see cref="ITriggerHandler"/> calls instead of contacts. Casts see triggers as well; put a
/// trigger on the <see cref="Layers.IgnoreRaycast"/> layer to keep it out of taps and probes.
/// </para>
/// </summary>
public abstract class Collider : Behaviour
{
    private Shape shape;
    private long shapeStamp = -1;
    private bool settingsChanged = true;
    private Rigidbody? body;
    private long bodyStep = -1;
    private Transform ownTransform = null!;

    /// <summary>A trigger only reports what enters and leaves it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>How much of the speed into a surface comes back as a bounce, 0 to 1; of two colliders the larger counts.</summary>
    public float Bounciness { get; set; }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest one above it.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The point of the collider nearest to the position: the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) =>
        ShapeGeometry.SignedDistance(Shape, position, out _, out var surface) <= 0f ? position : surface;

    /// <summary>Enabled, alive and on an active object.</summary>
    internal bool TakesPart => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The world shape, worked out again only when a transform above moved or a setting changed.</summary>
    internal ref readonly Shape Shape
    {
        get
        {
            var stamp = ownTransform.ChainPoseStamp;
            if (stamp != shapeStamp || settingsChanged)
            {
                shape = BuildShape(ownTransform);
                shapeStamp = stamp;
                settingsChanged = false;
            }

            return ref shape;
        }
    }

    private protected abstract Shape BuildShape(Transform transform);

    /// <summary>Sets a size or placement setting: the shape is built anew, and casts learn of it as of a moved transform.</summary>
    private protected void ChangeShape<T>(ref T setting, T value)
    {
        setting = value;
        settingsChanged = true;
        GameObject.Runtime.NextPoseStamp();
    }

    /// <summary>The attached body, looked up once per physics step.</summary>
    internal Rigidbody? BodyDuring(long step)
    {
        if (bodyStep != step)
        {
            body = AttachedRigidbody;
            bodyStep = step;
        }

        return body;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        ownTransform = Transform;
        Runtime.Module<PhysicsWorld>();
        Runtime.NextPoseStamp();
    }

    internal override void OnDetached() => Runtime.NextPoseStamp();

    /// <summary>The largest absolute value of a scale's axes, for radii that must stay round.</summary>
    private protected static float LargestAxis(Vector3 scale) =>
        MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
}
