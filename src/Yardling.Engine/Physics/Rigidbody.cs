using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Physics;

/// <summary>
/// Makes an object move by physics: gravity, forces, drag and contacts move its transform at every
/// physics step (0.02 s of game time). Between contacts the flight is exact: with no drag, a body
/// thrown at velocity v from p is at p + v t + g t² / 2 after t seconds, step for step. Bodies slide
/// and bounce but do not turn; there is no friction, drag alone slows them.
/// <para>
/// A kinematic body is moved by its transform only (a tween, a script); physics never moves it,
/// but it still touches other colliders and they hear of it. A sleeping body stays where it is
/// until its velocity is set, a force reaches it, <see cref="WakeUp"/> is called or a moving
/// body runs into it.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;

    /// <summary>Kilograms; forces and impulses are divided by it.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag per second: without other forces the speed falls by the factor e^(-drag t).</summary>
    public float Drag { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>World units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            IsSleeping = false;
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>The body's colliders that take part in the current physics step.</summary>
    internal List<Collider> StepColliders { get; } = [];

    /// <summary>The continuous force gathered for the next physics step.</summary>
    internal Vector3 PendingForce { get; private set; }

    /// <summary>Alive, on an active object: the body takes part in the steps.</summary>
    internal bool TakesPart => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Moved by physics in this step: neither kinematic nor asleep.</summary>
    internal bool IsMoving => !IsKinematic && !IsSleeping;

    /// <summary>Zero for a kinematic body; a mass at or below zero counts as a tiny one.</summary>
    internal float InverseMass => IsKinematic ? 0f : 1f / MathF.Max(Mass, 1e-6f);

    /// <summary>Pushes the body; a kinematic body ignores it. Every kind wakes a sleeping body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        IsSleeping = false;
        switch (mode)
        {
            case ForceMode.Impulse:
                velocity += force * InverseMass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
            default:
                PendingForce += force;
                break;
        }
    }

    /// <summary>Brings the body to rest where it is until something wakes it.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        IsSleeping = true;
    }

    public void WakeUp() => IsSleeping = false;

    /// <summary>The physics step has moved the body: its new velocity stands, and the force is spent.</summary>
    internal void FinishStep(Vector3 newVelocity)
    {
        velocity = newVelocity;
        PendingForce = Vector3.Zero;
    }

    internal void ClearForce() => PendingForce = Vector3.Zero;

    internal void SetVelocityQuietly(Vector3 value) => velocity = value;

    internal override void OnAttached() => Runtime.Module<PhysicsWorld>();
}
