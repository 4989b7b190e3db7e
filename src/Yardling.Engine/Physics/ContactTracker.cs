/*
 * Turns the shapes of one physics step into handler calls by comparing two snapshots: the pairs
 * found now and the pairs found in the step before. Update swaps the snapshots, refills the
 * current one through Find and Examine, and lets Report work out what began, lasted or ended. Each
 * snapshot keeps solid contacts apart from trigger overlaps, with a list beside each set to fix
 * the order of the calls. Handlers run only once the search is complete, so whatever they change
 * cannot alter the pairs of the step being reported.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// Finds which colliders touch after each physics step and tells their objects: contact exits,
/// then enters and stays, then trigger exits and enters, each in the order the pairs were found.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// Pairs already tested in this step whose other collider has a body; only such pairs can come
    /// up twice.
    /// </summary>
    private readonly HashSet<ColliderPair> examined = [];
    private Dictionary<ColliderPair, Touch> touching = [];
    private Dictionary<ColliderPair, Touch> touchingBefore = [];
    /// <summary>
    /// Holds the keys of touching in the order they were found, since a dictionary promises none. A
    /// pair is added only when TryAdd succeeds, so the two stay in step.
    /// </summary>
    private List<ColliderPair> touchingOrder = [];
    private List<ColliderPair> touchingOrderBefore = [];
    private HashSet<ColliderPair> overlapping = [];
    private HashSet<ColliderPair> overlappingBefore = [];
    private List<ColliderPair> overlappingOrder = [];
    private List<ColliderPair> overlappingOrderBefore = [];

    /// <summary>
    /// Runs once per step, after StepColliders has been filled for that step. Find writes into the
    /// collections Swap has emptied, and Report needs both snapshots complete.
    /// </summary>
    public void Update(List<Rigidbody> bodies, List<Collider> colliders, long step, Runtime runtime)
    {
        Swap();
        Find(bodies, colliders, step);
        Report(runtime);
    }

    private void Swap()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        (touchingOrder, touchingOrderBefore) = (touchingOrderBefore, touchingOrder);
        (overlapping, overlappingBefore) = (overlappingBefore, overlapping);
        (overlappingOrder, overlappingOrderBefore) = (overlappingOrderBefore, overlappingOrder);
        // After the swap these hold the pairs of two steps ago: in step 7 they still contain step
        // 5, while step 6 sits in the before fields.
        touching.Clear();
        touchingOrder.Clear();
        overlapping.Clear();
        overlappingOrder.Clear();
        examined.Clear();
    }

    private void Find(List<Rigidbody> bodies, List<Collider> colliders, long step)
    {
        foreach (var body in bodies)
        {
            foreach (var own in body.StepColliders)
            {
                foreach (var other in colliders)
                {
                    var otherBody = other.BodyDuring(step);
                    // Colliders of one body are not tested against each other; this also drops the
                    // case where own and other are the same collider.
                    if (ReferenceEquals(otherBody, body))
                    {
                        continue;
                    }

                    var pair = ColliderPair.Of(own, other);
                    // When both sides have a taking-part body, the pair comes up in each body's
                    // loop and the set lets it through once. A collider without a body is in no
                    // StepColliders, so its pair comes up once and needs no entry.
                    if (otherBody is not null && !examined.Add(pair))
                    {
                        continue;
                    }

                    Examine(pair, step);
                }
            }
        }
    }

    private void Examine(ColliderPair pair, long step)
    {
        ref readonly var first = ref pair.First.Shape;
        ref readonly var second = ref pair.Second.Shape;
        // The bounds are compared first to spare distant pairs the costlier shape test. They are
        // grown by the margin, or shapes separated by a small gap would be dropped before their
        // separation is known.
        if (!Shape.BoundsMeet(first, second, PhysicsWorld.ContactOffset) ||
            !ShapeContact.Separation(first, second, out var separation, out var normal, out var point))
        {
            return;
        }

        // One trigger makes the whole pair a trigger pair, and it must really overlap: a gap of
        // 0.005 is a contact between solid colliders but no trigger overlap. If a collider becomes
        // a trigger while overlapping, the pair changes sets, giving a collision exit and a
        // trigger enter in one step.
        if (pair.First.IsTrigger || pair.Second.IsTrigger)
        {
            if (separation <= 0f && overlapping.Add(pair))
            {
                overlappingOrder.Add(pair);
            }
        }
        else if (separation <= PhysicsWorld.ContactOffset && touching.TryAdd(pair, new Touch(point, normal, separation, pair.First.BodyDuring(step), pair.Second.BodyDuring(step))))
        {
            touchingOrder.Add(pair);
        }
    }

    private void Report(Runtime runtime)
    {
        foreach (var pair in touchingOrderBefore)
        {
            if (!touching.ContainsKey(pair))
            {
                // The current snapshot has no entry for this pair, so the contact and the bodies
                // come from the step before.
                var last = touchingBefore[pair];
                Tell(runtime, pair, last, static (h, c) => h.OnCollisionExit(c), nameof(ICollisionHandler.OnCollisionExit));
            }
        }

        foreach (var pair in touchingOrder)
        {
            var touch = touching[pair];
            if (!touchingBefore.ContainsKey(pair))
            {
                Tell(runtime, pair, touch, static (h, c) => h.OnCollisionEnter(c), nameof(ICollisionHandler.OnCollisionEnter));
            }

            Tell(runtime, pair, touch, static (h, c) => h.OnCollisionStay(c), nameof(ICollisionHandler.OnCollisionStay));
        }

        foreach (var pair in overlappingOrderBefore)
        {
            if (!overlapping.Contains(pair))
            {
                TellTrigger(runtime, pair, static (h, other) => h.OnTriggerExit(other), nameof(ITriggerHandler.OnTriggerExit));
            }
        }

        foreach (var pair in overlappingOrder)
        {
            if (!overlappingBefore.Contains(pair))
            {
                TellTrigger(runtime, pair, static (h, other) => h.OnTriggerEnter(other), nameof(ITriggerHandler.OnTriggerEnter));
            }
        }
    }

    private static void Tell(Runtime runtime, ColliderPair pair, Touch touch, Action<ICollisionHandler, Collision> call, string hook)
    {
        // Most touches (a body on the ground) have a handler on one side at most: a side without one costs nothing.
        if (Heard<ICollisionHandler>(pair.First, touch.FirstBody))
        {
            var forFirst = new Collision(pair.Second, touch.SecondBody, new ContactPoint(touch.Point, touch.Normal, touch.Separation, pair.First, pair.Second));
            Deliver<ICollisionHandler>(runtime, pair.First, touch.FirstBody, hook, handler => call(handler, forFirst));
        }

        if (Heard<ICollisionHandler>(pair.Second, touch.SecondBody))
        {
            // The stored normal points toward the first collider, so the second hears it negated:
            // (0, 1, 0) becomes (0, -1, 0). Point and separation hold for both sides.
            var forSecond = new Collision(pair.First, touch.FirstBody, new ContactPoint(touch.Point, -touch.Normal, touch.Separation, pair.Second, pair.First));
            Deliver<ICollisionHandler>(runtime, pair.Second, touch.SecondBody, hook, handler => call(handler, forSecond));
        }
    }

    /// <summary>Whether a live handler waits on the collider's object or on its body's.</summary>
    private static bool Heard<THandler>(Collider collider, Rigidbody? body)
        where THandler : class =>
        !collider.IsDestroyed && (HasHandler<THandler>(collider.GameObject) || (body is not null && !body.IsDestroyed && HasHandler<THandler>(body.GameObject)));

    private static bool HasHandler<THandler>(GameObject target)
        where THandler : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is THandler and Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The bodies are looked up at the time of the call, as the overlap sets store only pairs.
    /// </summary>
    private static void TellTrigger(Runtime runtime, ColliderPair pair, Action<ITriggerHandler, Collider> call, string hook)
    {
        Deliver<ITriggerHandler>(runtime, pair.First, pair.First.AttachedRigidbody, hook, handler => call(handler, pair.Second));
        Deliver<ITriggerHandler>(runtime, pair.Second, pair.Second.AttachedRigidbody, hook, handler => call(handler, pair.First));
    }

    /// <summary>Calls the handlers on the collider's object and, when its body sits on another object, on the body's object.</summary>
    private static void Deliver<THandler>(Runtime runtime, Collider collider, Rigidbody? body, string hook, Action<THandler> call)
        where THandler : class
    {
        if (collider.IsDestroyed)
        {
            return;
        }

        DeliverOn(runtime, collider.GameObject, hook, call);
        // Tested after the collider's own object was served, because a handler there may have
        // destroyed the body. A body on the same object is skipped, or its handlers would be
        // called twice.
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, collider.GameObject))
        {
            DeliverOn(runtime, body.GameObject, hook, call);
        }
    }

    private static void DeliverOn<THandler>(Runtime runtime, GameObject target, string hook, Action<THandler> call)
        where THandler : class
    {
        if (!HasHandler<THandler>(target))
        {
            return;
        }

        foreach (var handler in target.GetComponents<THandler>())
        {
            // Tested again for each handler, since one called before it may have disabled it.
            if (handler is Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                runtime.Guard(behaviour, hook, b => call((THandler)(object)b));
            }
        }
    }

    /// <summary>One contact, as found from the older collider of the pair: the normal points toward it.</summary>
    private readonly record struct Touch(Vector3 Point, Vector3 Normal, float Separation, Rigidbody? FirstBody, Rigidbody? SecondBody);
}
