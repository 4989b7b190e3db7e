using Yardling.Engine.Core;

namespace Yardling.Engine.Physics;

/// <summary>A contact as one side hears it: the other collider, its body and object, and the contact points (the first one is the contact).</summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider other, Rigidbody? otherBody, ContactPoint contact)
    {
        Collider = other;
        Rigidbody = otherBody;
        contacts = [contact];
    }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; }

    /// <summary>The body of the collider touched, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    public override string ToString() => $"contact with {Collider} at {contacts[0].Point}";
}
