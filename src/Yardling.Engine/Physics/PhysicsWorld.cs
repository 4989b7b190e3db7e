using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// The physics of one engine: casts against the colliders, and at every fixed step (after the
/// behaviours' fixed updates) the bodies' motion, then the contacts and triggers reported to the
/// objects that touch. Made on first use, also by the first collider or body.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    /// <summary>Colliders closer than this many world units count as touching.</summary>
    public const float ContactOffset = 0.01f;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly List<Collider> activeColliders = [];
    private readonly List<Rigidbody> activeBodies = [];
    private readonly List<(RaycastHit Hit, int Order)> gathered = [];
    private readonly ContactTracker contacts = new();
    private readonly CastIndex index = new();
    private IReadOnlyList<Collider> colliders = [];
    private IReadOnlyList<Rigidbody> bodies = [];
    private long stepCount;

    /// <summary>The acceleration on every body that uses gravity, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>The nearest collider the ray meets within the distance, on a layer of the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        CastNearest(ray, 0f, maxDistance, layerMask, out hit);

    /// <summary>Every collider the ray meets within the distance, on a layer of the mask, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        gathered.Clear();
        if (CanCast(ray, 0f, maxDistance))
        {
            var probe = new CastProbe(ray.Origin, ray.Direction, 0f, maxDistance);
            index.Refresh(Runtime, colliders);
            var bounds = index.AllBounds;
            for (var i = 0; i < bounds.Length; i++)
            {
                if (ShapeCast.ReachesBounds(bounds[i], probe) &&
                    TryCast(index.Member(i), ray, 0f, maxDistance, layerMask, out var hit))
                {
                    gathered.Add((hit, i));
                }
            }
        }

        gathered.Sort(static (a, b) => a.Hit.Distance != b.Hit.Distance ? a.Hit.Distance.CompareTo(b.Hit.Distance) : a.Order.CompareTo(b.Order));
        return [.. gathered.Select(g => g.Hit)];
    }

    /// <summary>
    /// The first collider a ball of the radius meets when moved along the ray, within the distance,
    /// on a layer of the mask. Colliders the ball overlaps where it starts are not seen.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        CastNearest(ray, radius, maxDistance, layerMask, out hit);

    protected internal override void OnAttached()
    {
        colliders = Runtime.Tracked<Collider>();
        bodies = Runtime.Tracked<Rigidbody>();
    }

    protected internal override void OnFixedStep() => Step(Runtime.Clock.FixedDeltaTime);

    private static bool CanCast(Ray ray, float radius, float maxDistance) =>
        ray.Direction != Vector3.Zero && radius >= 0f && float.IsFinite(radius) && maxDistance >= 0f;

    private bool CastNearest(Ray ray, float radius, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!CanCast(ray, radius, maxDistance))
        {
            return false;
        }

        var found = false;
        var probe = new CastProbe(ray.Origin, ray.Direction, radius, maxDistance);
        index.Refresh(Runtime, colliders);
        var bounds = index.AllBounds;
        for (var i = 0; i < bounds.Length; i++)
        {
            if (ShapeCast.ReachesBounds(bounds[i], probe) &&
                TryCast(index.Member(i), ray, radius, probe.MaxDistance, layerMask, out var candidate) &&
                (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                probe = probe with { MaxDistance = candidate.Distance };
                found = true;
            }
        }

        return found;
    }

    /// <summary>The cast against one collider whose bounds it reaches: whether the collider takes part, then its shape.</summary>
    private static bool TryCast(Collider collider, in Ray ray, float radius, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!collider.TakesPart || !Layers.Contains(layerMask, collider.Layer) ||
            !ShapeCast.Cast(collider.Shape, ray.Origin, ray.Direction, radius, maxDistance, out var distance, out var normal))
        {
            return false;
        }

        hit = new RaycastHit(collider, ray.GetPoint(distance) - normal * radius, normal, distance);
        return true;
    }

    private void Step(float seconds)
    {
        stepCount++;
        GatherParticipants();
        foreach (var body in activeBodies)
        {
            if (body.IsMoving)
            {
                BodyMotion.Advance(body, seconds, Gravity, activeColliders, stepCount);
            }
            else
            {
                body.ClearForce();
            }
        }

        contacts.Update(activeBodies, activeColliders, stepCount, Runtime);
    }

    /// <summary>The colliders and bodies that take part in this step, each body with its own colliders.</summary>
    private void GatherParticipants()
    {
        activeBodies.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.StepColliders.Clear();
            if (body.TakesPart)
            {
                activeBodies.Add(body);
            }
        }

        activeColliders.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.TakesPart)
            {
                continue;
            }

            activeColliders.Add(collider);
            var body = collider.BodyDuring(stepCount);
            if (body is not null && body.TakesPart)
            {
                body.StepColliders.Add(collider);
            }
        }
    }
}
