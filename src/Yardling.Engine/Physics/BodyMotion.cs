using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// Moves the awake, non-kinematic bodies through one physics step: the exact flight under gravity,
/// force and drag, cut into short pieces for fast bodies so that none jumps through a wall, and
/// pushed back out of whatever it ran into, bouncing by the colliders' bounciness.
/// </summary>
internal static class BodyMotion
{
    /// <summary>A body moves at most half its thinnest collider's size per piece of a step, in at most this many pieces.</summary>
    public const int MaxPieces = 16;

    /// <summary>Slower impacts than this (units per second) do not bounce, so resting bodies stay at rest.</summary>
    public const float BounceThreshold = 0.5f;

    public static void Advance(Rigidbody body, float seconds, Vector3 gravity, IReadOnlyList<Collider> colliders, long step)
    {
        var acceleration = body.PendingForce * body.InverseMass + (body.UseGravity ? gravity : Vector3.Zero);
        var velocity = body.Velocity;
        var travel = (velocity * seconds + acceleration * (0.5f * seconds * seconds)).Magnitude;
        var pieces = Pieces(travel, body.StepColliders);
        var piece = seconds / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var (displacement, next) = Flight(velocity, acceleration, MathF.Max(0f, body.Drag), piece);
            if (displacement != Vector3.Zero)
            {
                body.Transform.Position += displacement;
            }

            body.SetVelocityQuietly(next);
            ResolveOverlaps(body, colliders, step);
            velocity = body.Velocity;
        }

        body.FinishStep(velocity);
    }

    /// <summary>
    /// The exact motion over <paramref name="seconds"/> under a constant acceleration a and linear
    /// drag k (dv/dt = a - k v): with k = 0 it is p + v t + a t² / 2 and v + a t.
    /// </summary>
    internal static (Vector3 Displacement, Vector3 Velocity) Flight(Vector3 velocity, Vector3 acceleration, float drag, float seconds)
    {
        double t = seconds;
        double k = drag;
        var x = k * t;
        double travelled, kept, gained;
        if (x < 1e-4)
        {
            // Series of the exact terms, precise where the closed form would lose digits.
            kept = 1 - x + x * x / 2;
            travelled = t * (1 - x / 2 + x * x / 6);
            gained = t * t * (0.5 - x / 6 + x * x / 24);
        }
        else
        {
            kept = Math.Exp(-x);
            travelled = (1 - kept) / k;
            gained = (t - travelled) / k;
        }

        var displacement = new Vector3(
            (float)(velocity.x * travelled + acceleration.x * gained),
            (float)(velocity.y * travelled + acceleration.y * gained),
            (float)(velocity.z * travelled + acceleration.z * gained));
        var next = new Vector3(
            (float)(velocity.x * kept + acceleration.x * travelled),
            (float)(velocity.y * kept + acceleration.y * travelled),
            (float)(velocity.z * kept + acceleration.z * travelled));
        return (displacement, next);
    }

    private static int Pieces(float travel, List<Collider> own)
    {
        var thinnest = float.PositiveInfinity;
        foreach (var collider in own)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            ref readonly var shape = ref collider.Shape;
            var size = shape.IsRound ? shape.Radius : MathF.Min(shape.HalfExtents.x, MathF.Min(shape.HalfExtents.y, shape.HalfExtents.z));
            thinnest = MathF.Min(thinnest, size);
        }

        if (!(thinnest > 0f) || float.IsInfinity(thinnest))
        {
            return 1;
        }

        return (int)Math.Clamp(MathF.Ceiling(travel / (0.5f * thinnest)), 1f, MaxPieces);
    }

    private static void ResolveOverlaps(Rigidbody body, IReadOnlyList<Collider> colliders, long step)
    {
        foreach (var own in body.StepColliders)
        {
            if (own.IsTrigger)
            {
                continue;
            }

            for (var i = 0; i < colliders.Count; i++)
            {
                var other = colliders[i];
                var otherBody = other.BodyDuring(step);
                if (other.IsTrigger || ReferenceEquals(otherBody, body))
                {
                    continue;
                }

                ref readonly var mine = ref own.Shape;
                ref readonly var theirs = ref other.Shape;
                if (!Shape.BoundsMeet(mine, theirs, 0f) ||
                    !ShapeContact.Separation(mine, theirs, out var separation, out var normal, out _) ||
                    separation >= 0f)
                {
                    continue;
                }

                PushApart(body, otherBody, normal, -separation, MathF.Max(own.Bounciness, other.Bounciness));
            }
        }
    }

    /// <summary>Moves the body (and a movable other body, by their masses) out of the overlap and takes away the speed into it.</summary>
    private static void PushApart(Rigidbody body, Rigidbody? other, Vector3 normal, float depth, float bounciness)
    {
        var otherMoves = other is not null && other.TakesPart && !other.IsKinematic;
        if (otherMoves)
        {
            other!.WakeUp();
        }

        var ownShare = body.InverseMass;
        var otherShare = otherMoves ? other!.InverseMass : 0f;
        var total = ownShare + otherShare;
        body.Transform.Position += normal * (depth * ownShare / total);
        if (otherMoves)
        {
            other!.Transform.Position -= normal * (depth * otherShare / total);
        }

        var otherVelocity = otherMoves ? other!.Velocity : Vector3.Zero;
        var approach = Vector3.Dot(body.Velocity - otherVelocity, normal);
        if (approach >= 0f)
        {
            return;
        }

        var bounce = -approach > BounceThreshold ? Mathf.Clamp01(bounciness) : 0f;
        var impulse = -(1f + bounce) * approach / total;
        body.SetVelocityQuietly(body.Velocity + normal * (impulse * ownShare));
        if (otherMoves)
        {
            other!.SetVelocityQuietly(otherVelocity - normal * (impulse * otherShare));
        }
    }
}
