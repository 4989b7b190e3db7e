namespace Yardling.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step; depends on mass.</summary>
    Force = 0,

    /// <summary>An instant kick in newton-seconds: the velocity changes by the vector over the mass, at once.</summary>
    Impulse = 1,

    /// <summary>An instant change of the velocity by the vector, whatever the mass.</summary>
    VelocityChange = 2,
}
