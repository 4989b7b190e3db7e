using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// An interface element the player drags with a finger or the mouse. Listeners hear when a drag
/// begins and when it is released, with the pointer's screen position, and decide what the drop
/// means; the scene's touches are locked while the drag runs.
/// </summary>
public class ObjectDragUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The return speed in world units a second of real time; 0 or less: no return.</summary>
    public float speedBack;

    public Vector2 lastMousePosition;
    public Vector2 startPosition;

    public delegate void OnDragEvent(DragState state, Vector2 pointer);

    public event OnDragEvent? onDragEvent;

    public Vector2 StartPosition => startPosition;

    public Vector2 CurrentPosition => (Vector2)Transform.Position;

    public bool IsBusy => false;

    /// <summary>Puts the element back where the drag began.</summary>
    public void SetBack() => Place(startPosition);

    public void OnDrag(PointerEventData eventData)
    {
        var step = eventData.Position - lastMousePosition;
        Place(CurrentPosition + step);
        lastMousePosition = eventData.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Log.Info("Begin Drag");
        TouchObjectsController.Instance?.Lock();
        lastMousePosition = eventData.Position;
        startPosition = CurrentPosition;
        onDragEvent?.Invoke(DragState.Begin, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Log.Info("End Drag");
        TouchObjectsController.Instance?.Unlock();
        onDragEvent?.Invoke(DragState.Release, eventData.Position);
    }

    private void Place(Vector2 position) => Transform.Position = new Vector3(position.x, position.y, Transform.Position.z);
}
