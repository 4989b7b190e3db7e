using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Game.World;

/// <summary>
/// The base of every touchable object of a location: the touch controller calls its press,
/// touch, touch-out, release and tap when rays through touch points hit its object. It registers
/// with the controller before its first frame; hits reach it whether it registered or not, the
/// global touch and release calls only when it did.
/// </summary>
public class TouchObject : Behaviour
{
    /// <summary>Stands for the absence of a touch point.</summary>
    public static readonly Vector2 NULL_VECTOR = new(float.MaxValue, float.MaxValue);

    /// <summary>The listeners the scene binds to a tap; each is called with the object.</summary>
    public UiEvent<TouchObject>? onItemTap;

    /// <summary>The listeners the scene binds to a release; each is called with the object.</summary>
    public UiEvent<TouchObject>? onItemRelease;

    /// <summary>The controller's current touch point; <see cref="NULL_VECTOR"/> without a live controller.</summary>
    public static Vector2 TouchPosScreen => TouchObjectsController.Instance?.touchPoint ?? NULL_VECTOR;

    public static Camera? MainCamera => TouchObjectsController.MainCamera;

    /// <summary>Whether a finger is on the screen or the primary mouse button went down in this frame.</summary>
    public static bool IsGlobalTouch() => Input.TouchCount > 0 || Input.GetMouseButtonDown(0);

    /// <summary>Called in every frame in which the object is under a touch point.</summary>
    public virtual void OnTouch()
    {
    }

    /// <summary>Called when a touch that held the object ends.</summary>
    public virtual void OnRelease() => onItemRelease?.Invoke(this);

    /// <summary>Called when the object stops being under a touch that goes on.</summary>
    public virtual void OnTouchOut()
    {
    }

    /// <summary>Called when the object is under a touch point in the touch's first frame.</summary>
    public virtual void OnPress()
    {
    }

    /// <summary>Called after <see cref="OnRelease"/> when the touch was a tap of this object.</summary>
    public virtual void OnTap() => onItemTap?.Invoke(this);

    /// <summary>Called on every registered object in every frame of a counted touch, whatever was hit.</summary>
    public virtual void OnGlobalTouch()
    {
    }

    /// <summary>Called on every registered object once when a counted touch ends.</summary>
    public virtual void OnGlobalRelease()
    {
    }

    /// <summary>A pinch reaches only the handlers of the controller's pinch event; the controller never calls this.</summary>
    public virtual void OnGlobalPinchPunch(float dist)
    {
    }

    protected override void Start()
    {
        var controller = TouchObjectsController.Instance;
        if (controller is null)
        {
            Log.Error("No TouchObjectsController on the scene!");
            return;
        }

        controller.RegisterTouchObject(this);
    }
}
