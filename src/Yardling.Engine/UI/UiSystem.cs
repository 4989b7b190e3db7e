using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// The interface of one engine: lays out every canvas after the late updates of each frame (and
/// at the start of a frame with pointer activity, so hits are tested against the current
/// layout; graphics destroyed at the end of the frame leave the drawing order then), and at the
/// start of each frame, right after the input, turns the fingers and the
/// mouse into pointer events for the elements (<see cref="PointerDispatcher"/>) while an
/// <see cref="EventSystem"/> is active, and delivers typed text to the input field being edited.
/// <para>
/// To draw the interface, walk <see cref="DrawOrder"/> from first to last: each graphic is drawn
/// over the ones before it, at its <see cref="Graphic.ScreenRect"/> (or its rectangle's screen
/// corners when rotated), with its <see cref="Graphic.EffectiveAlpha"/>, clipped to
/// <see cref="Graphic.ClipRect"/>. The same order comes from walking <see cref="Canvases"/> in
/// order and, in each, the active objects depth first in sibling order.
/// </para>
/// </summary>
public sealed class UiSystem : EngineModule
{
    private readonly LayoutPass layout = new();
    private readonly PointerDispatcher pointers;
    private readonly StringBuilder typed = new();

    public UiSystem() => pointers = new PointerDispatcher(this);

    /// <summary>Right after the input.</summary>
    public override int Order => -900;

    /// <summary>The canvases at the top, back to front, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => layout.Canvases;

    /// <summary>
    /// What a picture shows, in words, by the picture's name (a sprite's or a texture's): a front
    /// end that has no art for the picture shows these words instead. None for a picture without
    /// words; the game sets it.
    /// </summary>
    public Func<string, string?>? PictureWords { get; set; }

    /// <summary>Every drawn graphic, back to front, as of the last layout.</summary>
    public IReadOnlyList<Graphic> DrawOrder => layout.DrawOrder;

    /// <summary>Lays out every canvas now, as the end of the frame would.</summary>
    public void Layout() => layout.Run(Runtime);

    /// <summary>The topmost graphic that blocks touches at a screen point, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        var order = layout.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (Hits(order[i], screenPoint))
            {
                return order[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The element a finger at a screen point presses: the element hit when it, or one above it,
    /// takes presses or clicks; else the tap target smaller than the minimum side whose area, grown
    /// to that side around its centre, holds the point, the one whose centre is nearest when several
    /// do. Only targets drawn over the element hit count, so a popup still covers what lies under it,
    /// and a target clipped by a mask is not reached from outside the mask. Else the element hit.
    /// </summary>
    internal GameObject? TouchHit(Vector2 screenPoint, float minimumSide)
    {
        var order = layout.DrawOrder;
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var graphic = order[i];
            if (Hits(graphic, screenPoint))
            {
                return PointerDispatcher.PressTargetAbove(graphic.GameObject) is not null ? graphic.GameObject : nearest ?? graphic.GameObject;
            }

            if (!TakesTouches(graphic) || PointerDispatcher.PressTargetAbove(graphic.GameObject)?.GetComponent<RectTransform>() is not { } target || !OpenAt(graphic, screenPoint))
            {
                continue;
            }

            var drawn = target.ScreenRect;
            if (drawn.width >= minimumSide && drawn.height >= minimumSide)
            {
                continue;
            }

            var distance = (drawn.Center - screenPoint).Magnitude;
            if (distance < nearestDistance && GrownTo(drawn, minimumSide).Contains(screenPoint))
            {
                nearest = graphic.GameObject;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    /// <summary>Every graphic that blocks touches at a screen point, topmost first.</summary>
    public List<Graphic> HitTestAll(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        var order = layout.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (Hits(order[i], screenPoint))
            {
                hits.Add(order[i]);
            }
        }

        return hits;
    }

    /// <summary>Whether the pointer (a finger id, or <see cref="PointerEventData.MousePointerId"/>) is over an element that blocks touches.</summary>
    public bool IsPointerOverElement(int pointerId)
    {
        var input = Runtime.Module<InputSystem>();
        if (pointerId == PointerEventData.MousePointerId)
        {
            return HitTest(input.MousePosition) is not null;
        }

        foreach (var touch in input.Touches)
        {
            if (touch.FingerId == pointerId)
            {
                return HitTest(touch.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>Whether any finger, or the mouse when no finger is down, is over an element that blocks touches.</summary>
    public bool IsAnyPointerOverElement()
    {
        var input = Runtime.Module<InputSystem>();
        if (input.Touches.Count == 0)
        {
            return HitTest(input.MousePosition) is not null;
        }

        foreach (var touch in input.Touches)
        {
            if (HitTest(touch.Position) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Characters the player typed; the host reports them between frames, and the field being edited takes them at the next frame.</summary>
    public void TypeText(string characters) => typed.Append(characters);

    /// <summary>Gives an event to every live behaviour of the object that handles it; a handler that throws is logged and the others still run.</summary>
    internal void Deliver<THandler>(GameObject target, string hook, Action<THandler> call)
        where THandler : class
    {
        var receivers = new List<Behaviour>();
        foreach (var component in target.Components)
        {
            if (component is THandler && component is Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                receivers.Add(behaviour);
            }
        }

        foreach (var receiver in receivers)
        {
            if (receiver.IsActiveAndEnabled)
            {
                Runtime.Guard(receiver, hook, b => call((THandler)(object)b));
            }
        }
    }

    protected internal override void OnFrameStart()
    {
        var input = Runtime.Module<InputSystem>();
        var events = EventSystem.Current;
        pointers.Process(events, input);
        DeliverTyping(events, input);
    }

    protected internal override void OnLateFrame() => Layout();

    protected internal override void OnFrameEnd() => layout.DropDestroyed();

    private static bool Hits(Graphic graphic, Vector2 screenPoint) =>
        TakesTouches(graphic) && graphic.RectTransform.LaidOutContains(graphic.DrawnOn, screenPoint) && OpenAt(graphic, screenPoint);

    private static bool TakesTouches(Graphic graphic) => !graphic.IsDestroyed && graphic.raycastTarget && graphic.IsActiveAndEnabled;

    /// <summary>Whether no mask clips the point away from the graphic and its groups let touches through.</summary>
    private static bool OpenAt(Graphic graphic, Vector2 screenPoint) =>
        (RectMask.ClipAt(graphic.Transform) is not { } clip || clip.Contains(screenPoint)) && CanvasGroup.BlocksRaycastsAt(graphic.Transform);

    /// <summary>The rectangle grown about its centre until each side is at least the given length.</summary>
    private static Rect GrownTo(Rect rect, float side)
    {
        var width = MathF.Max(rect.width, side);
        var height = MathF.Max(rect.height, side);
        var centre = rect.Center;
        return new Rect(centre.x - width / 2f, centre.y - height / 2f, width, height);
    }

    private void DeliverTyping(EventSystem? events, InputSystem input)
    {
        var field = events?.CurrentSelected?.GetComponent<InputField>();
        if (field is not { IsFocused: true, IsActiveAndEnabled: true })
        {
            typed.Clear();
            return;
        }

        var characters = typed.ToString();
        typed.Clear();
        var erase = input.GetKeyDown(KeyCode.Backspace);
        var submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        Runtime.Guard(field, nameof(TypeText), _ =>
        {
            if (characters.Length > 0)
            {
                field.Type(characters);
            }

            if (erase)
            {
                field.Backspace();
            }

            if (submit)
            {
                field.Submit();
            }
        });
    }
}
