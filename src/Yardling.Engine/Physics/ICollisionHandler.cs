namespace Yardling.Engine.Physics;

/// <summary>
/// Implemented by a behaviour to hear the contacts of the colliders on its object (and, on a
/// body's object, of every collider of that body). In the physics step in which two colliders first
/// touch, enter comes and then stay; stay comes in every step while they touch; exit comes in the
/// first step in which they no longer touch (also when one is disabled or destroyed), with the last
/// contact. Contacts need a rigid body on at least one side, kinematic or not.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
