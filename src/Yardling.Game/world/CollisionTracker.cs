using Yardling.Engine.Core;
using Yardling.Engine.Physics;

namespace Yardling.Game.World;

/// <summary>Relays the contacts of its object's body (when they begin, in every physics step while they last, and when they end) to whoever listens.</summary>
public class CollisionTracker : Behaviour, ICollisionHandler
{
    /// <summary>The listeners of the contacts.</summary>
    public Action<CollisionType, Collision>? onCollision;

    /// <summary>The tracked object's body, set in the scene for the listeners' use.</summary>
    public Rigidbody? rigidBody;

    public void OnCollisionEnter(Collision collision) => onCollision?.Invoke(CollisionType.Enter, collision);

    public void OnCollisionStay(Collision collision) => onCollision?.Invoke(CollisionType.Stay, collision);

    public void OnCollisionExit(Collision collision) => onCollision?.Invoke(CollisionType.Exit, collision);
}
