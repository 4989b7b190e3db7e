namespace Yardling.Engine.Physics;

/// <summary>Two colliders, the older one first, so each pair has one key.</summary>
internal readonly record struct ColliderPair
{
    private ColliderPair(Collider first, Collider second)
    {
        First = first;
        Second = second;
    }

    public Collider First { get; }

    public Collider Second { get; }

    public static ColliderPair Of(Collider a, Collider b) => a.CreationIndex <= b.CreationIndex ? new ColliderPair(a, b) : new ColliderPair(b, a);
}
