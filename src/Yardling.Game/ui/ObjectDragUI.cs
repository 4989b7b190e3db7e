using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// Lets the player drag one interface element with a finger or the mouse. It follows the
/// pointer but never leaves the screen; once let go it glides back to where the drag began at
/// <see cref="speedBack"/>, in real time, so a paused game does not freeze it. Listeners hear
/// the begin and the release with the pointer's screen point and decide what the drop means.
/// While a drag runs the world's touches are locked, so the drag neither turns the camera nor
/// taps what lies beneath; the element holds the lock in its own name, so letting go never
/// lifts the lock of an open popup, and an element disabled or destroyed in the middle of a drag
/// (the inventory panel rebuilt under the finger), which hears no end of it, lets go by itself.
/// </summary>
public class ObjectDragUI : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>Return speed in pixels of the screen a second of real time; 0 or less leaves the element where it was let go.</summary>
    public float speedBack;

    /// <summary>The pointer at the last drag step.</summary>
    public Vector2 lastMousePosition;

    /// <summary>The element's world position when the drag began.</summary>
    public Vector2 startPosition;

    /// <summary>The element's world position when it was let go.</summary>
    public Vector2 lastPosition;

    /// <summary>Real time since start-up when the element was let go.</summary>
    public float timeRelease = -1f;

    /// <summary>The element is gliding back; drags are ignored meanwhile.</summary>
    public bool isBack;

    private RectTransform? rectTransform;

    public delegate void OnDragEvent(DragState state, Vector2 pos);

    /// <summary>Hears <see cref="DragState.Begin"/> and <see cref="DragState.Release"/> with the pointer's screen point.</summary>
    public event OnDragEvent? onDragEvent;

    public Vector2 StartPosition => startPosition;

    public Vector2 CurrentPosition => new(Transform.Position.x, Transform.Position.y);

    public bool IsBusy => isBack;

    /// <summary>Puts the element where the drag began and ends a running return.</summary>
    public void SetBack()
    {
        PlaceAt(startPosition);
        isBack = false;
    }

    /// <summary>Whether all four corners of the rectangle lie on the screen (an edge at the screen's width or height is off it).</summary>
    public static bool IsRectTransformInsideSreen(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        foreach (var corner in corners)
        {
            if (corner.x < 0f || corner.x >= App.ScreenWidth || corner.y < 0f || corner.y >= App.ScreenHeight)
            {
                return false;
            }
        }

        return true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isBack)
        {
            return;
        }

        var step = eventData.Position - lastMousePosition;
        var before = Transform.Position;
        Transform.Position = before + new Vector3(step.x, step.y, 0f);
        if (!IsRectTransformInsideSreen(Rect))
        {
            Transform.Position = before;
        }

        lastMousePosition = eventData.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isBack)
        {
            return;
        }

        Log.Info("Begin Drag");
        TouchObjectsController.Instance?.Lock(this);
        lastMousePosition = eventData.Position;
        startPosition = CurrentPosition;
        onDragEvent?.Invoke(DragState.Begin, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isBack)
        {
            return;
        }

        Log.Info("End Drag");
        TouchObjectsController.Instance?.Unlock(this);
        lastPosition = CurrentPosition;
        if (speedBack > 0f)
        {
            isBack = true;
        }

        timeRelease = Time.RealTime;
        onDragEvent?.Invoke(DragState.Release, eventData.Position);
    }

    protected override void Awake() => rectTransform = Rect;

    protected override void OnDisable() => TouchObjectsController.Instance?.Unlock(this);

    protected override void Update()
    {
        if (!isBack)
        {
            return;
        }

        var way = lastPosition - startPosition;
        var duration = way.Magnitude / speedBack;
        var elapsed = Time.RealTime - timeRelease;
        if (duration > elapsed)
        {
            PlaceAt(lastPosition - way * (elapsed / duration));
            return;
        }

        PlaceAt(startPosition);
        isBack = false;
    }

    private RectTransform Rect => rectTransform.Live() ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    private void PlaceAt(Vector2 position) => Transform.Position = new Vector3(position.x, position.y, Transform.Position.z);
}
