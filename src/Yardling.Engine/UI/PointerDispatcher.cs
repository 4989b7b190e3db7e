using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Turns this frame's fingers and mouse into interface events. For each pointer:
/// <list type="bullet">
/// <item>Press, at the point where the pointer went down (moves that came in the same frame follow it as a move): the selection moves to the interactable selectable at or above the element hit (or is cleared); the nearest element at or above it that takes presses or clicks holds the press (and hears it when it takes presses); the nearest that takes drags is remembered.</item>
/// <item>Move: once the pointer is <see cref="EventSystem.dragThreshold"/> pixels from where it was pressed, the drag begins; if another element than the dragged one holds the press, that element hears the release and loses the click. Then every move of a running drag is a drag step. Moves that arrived together in one frame are walked one by one, each a step of its own, so a drag follows the way the pointer went rather than one jump.</item>
/// <item>Release: the pressed element hears the release, then the click when the pointer is still over it; then a running drag ends. A lost pointer (a cancelled touch) releases without a click.</item>
/// </list>
/// Every event carries the pointer's screen position; only active and enabled behaviours receive events.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly UiSystem ui;
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly HashSet<int> seen = [];
    private readonly List<int> lost = [];

    public PointerDispatcher(UiSystem ui) => this.ui = ui;

    public void Process(EventSystem? events, InputSystem input)
    {
        if (events is null)
        {
            // Without an event system nothing new is pressed; what was held is let go, so a running drag ends.
            foreach (var pointer in pointers.Values.ToArray())
            {
                Release(pointer, click: false);
            }

            return;
        }

        events.SetSelected(events.CurrentSelected);
        if (input.Touches.Count == 0 && !input.MouseHeld && !input.MouseWentUp && pointers.Count == 0)
        {
            return;
        }

        ui.Layout();
        ProcessTouches(events, input);
        ProcessMouse(events, input);
    }

    private void ProcessTouches(EventSystem events, InputSystem input)
    {
        seen.Clear();
        foreach (var touch in input.Touches)
        {
            seen.Add(touch.FingerId);
            var known = pointers.TryGetValue(touch.FingerId, out var pointer);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (known)
                    {
                        Release(pointer!, click: false);
                    }

                    PressAndMove(events, touch.FingerId, touch.Position - touch.DeltaPosition, touch.PassedPositions, touch.Position);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary when known:
                    MoveThrough(events, pointer!, touch.PassedPositions, touch.Position);
                    break;
                case TouchPhase.Ended when known:
                    MoveThrough(events, pointer!, touch.PassedPositions, touch.Position);
                    Release(pointer!, click: true);
                    break;
                case TouchPhase.Canceled when known:
                    Release(pointer!, click: false);
                    break;
            }
        }

        lost.Clear();
        foreach (var id in pointers.Keys)
        {
            if (id != PointerEventData.MousePointerId && !seen.Contains(id))
            {
                lost.Add(id);
            }
        }

        foreach (var id in lost)
        {
            Release(pointers[id], click: false);
        }
    }

    private void ProcessMouse(EventSystem events, InputSystem input)
    {
        var known = pointers.TryGetValue(PointerEventData.MousePointerId, out var mouse);
        if (input.MouseWentDown)
        {
            if (known)
            {
                Release(mouse!, click: false);
            }

            PressAndMove(events, PointerEventData.MousePointerId, input.MousePressPosition, input.MousePassedPositions, input.MousePosition);
            return;
        }

        if (!known)
        {
            return;
        }

        MoveThrough(events, mouse!, input.MousePassedPositions, input.MousePosition);
        if (input.MouseWentUp || !input.MouseHeld)
        {
            Release(mouse!, click: input.MouseWentUp);
        }
    }

    /// <summary>A press where the pointer went down, then the moves to where it is now when it has moved on in the same frame.</summary>
    private void PressAndMove(EventSystem events, int pointerId, Vector2 pressedAt, IReadOnlyList<Vector2> passed, Vector2 position)
    {
        var pointer = Press(events, pointerId, pressedAt);
        if (passed.Count > 0 || position != pressedAt)
        {
            MoveThrough(events, pointer, passed, position);
        }
    }

    /// <summary>The moves of this frame, one by one: through the points passed on the way, then to where the pointer is.</summary>
    private void MoveThrough(EventSystem events, PointerEventData pointer, IReadOnlyList<Vector2> passed, Vector2 position)
    {
        foreach (var point in passed)
        {
            Move(events, pointer, point);
        }

        Move(events, pointer, position);
    }

    private PointerEventData Press(EventSystem events, int pointerId, Vector2 position)
    {
        var pointer = new PointerEventData(pointerId, position) { MayClick = true };
        var hit = HitAt(pointer, events);
        pointer.HitObject = hit;
        pointers[pointerId] = pointer;
        events.SetSelected(SelectableAbove(hit)?.GameObject);

        var pressed = PressTargetAbove(hit);
        if (pressed is not null && UiElement.HasLiveHandler<IPointerDownHandler>(pressed))
        {
            ui.Deliver<IPointerDownHandler>(pressed, nameof(IPointerDownHandler.OnPointerDown), h => h.OnPointerDown(pointer));
        }

        pointer.PressedObject = pressed;
        pointer.DraggedObject = DragTargetAbove(hit);
        return pointer;
    }

    private void Move(EventSystem events, PointerEventData pointer, Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        var dragged = pointer.DraggedObject.Live();
        if (dragged is null)
        {
            return;
        }

        if (!pointer.IsDragging && (position - pointer.PressPosition).Magnitude >= events.dragThreshold)
        {
            pointer.IsDragging = true;
            ui.Deliver<IBeginDragHandler>(dragged, nameof(IBeginDragHandler.OnBeginDrag), h => h.OnBeginDrag(pointer));
            if (pointer.PressedObject.Live() is { } pressed && pressed != dragged)
            {
                ui.Deliver<IPointerUpHandler>(pressed, nameof(IPointerUpHandler.OnPointerUp), h => h.OnPointerUp(pointer));
                pointer.PressedObject = null;
                pointer.MayClick = false;
            }
        }

        if (pointer.IsDragging && pointer.Delta != Vector2.Zero && pointer.DraggedObject.Live() is { } stillDragged)
        {
            ui.Deliver<IDragHandler>(stillDragged, nameof(IDragHandler.OnDrag), h => h.OnDrag(pointer));
        }
    }

    private void Release(PointerEventData pointer, bool click)
    {
        pointers.Remove(pointer.PointerId);
        pointer.Delta = Vector2.Zero;
        pointer.HitObject = HitAt(pointer, EventSystem.Current);
        if (pointer.PressedObject.Live() is { } pressed)
        {
            ui.Deliver<IPointerUpHandler>(pressed, nameof(IPointerUpHandler.OnPointerUp), h => h.OnPointerUp(pointer));
            if (click && pointer.MayClick && UiElement.HandlerAbove<IPointerClickHandler>(pointer.HitObject) == pressed)
            {
                ui.Deliver<IPointerClickHandler>(pressed, nameof(IPointerClickHandler.OnPointerClick), h => h.OnPointerClick(pointer));
            }
        }

        if (pointer.IsDragging && pointer.DraggedObject.Live() is { } dragged)
        {
            ui.Deliver<IEndDragHandler>(dragged, nameof(IEndDragHandler.OnEndDrag), h => h.OnEndDrag(pointer));
        }

        pointer.IsDragging = false;
    }

    /// <summary>What the pointer is on: for a finger, small buttons take the touches beside them too.</summary>
    private GameObject? HitAt(PointerEventData pointer, EventSystem? events) =>
        pointer.IsMouse || events is null
            ? ui.HitTest(pointer.Position)?.GameObject
            : ui.TouchHit(pointer.Position, events.minimumTouchTarget);

    private static Selectable? SelectableAbove(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.GameObject.Components)
            {
                if (component is Selectable { IsActiveAndEnabled: true } selectable)
                {
                    return selectable.IsInteractable ? selectable : null;
                }
            }
        }

        return null;
    }

    internal static GameObject? PressTargetAbove(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (UiElement.HasLiveHandler<IPointerDownHandler>(t.GameObject) || UiElement.HasLiveHandler<IPointerClickHandler>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static GameObject? DragTargetAbove(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var gameObject = t.GameObject;
            if (UiElement.HasLiveHandler<IBeginDragHandler>(gameObject) || UiElement.HasLiveHandler<IDragHandler>(gameObject) || UiElement.HasLiveHandler<IEndDragHandler>(gameObject))
            {
                return gameObject;
            }
        }

        return null;
    }
}
