namespace Yardling.Engine.Physics;

/// <summary>
/// Implemented by a behaviour to hear colliders entering and leaving a trigger, on the trigger's
/// object and on the object that enters it. A rigid body is needed on at least one side.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
