using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// The scene's interface event system. While one is active, presses, releases, clicks and drags
/// reach the elements under the pointers (see <see cref="UiSystem"/>), and it holds the selected
/// element: a press on an interactable button or input field (or a child of one) selects it, a
/// press on anything else, or on nothing, clears the selection. The selection stays after the
/// release, until the next press elsewhere or until its object is disabled or destroyed. The
/// world's touch controller ignores touches while an element is selected or under the pointer.
/// <para>When several are active the first made is the current one; the game keeps one.</para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>
    /// The smallest side, in screen pixels, of the area a finger may press a button in. A canvas
    /// scaled down for a small screen draws buttons smaller than a fingertip, so a touch (never the
    /// mouse) that lands beside a smaller button, within this square centred on it, presses it.
    /// 44 is the size touch screens' own guidelines give for a tap target.
    /// </summary>
    public float minimumTouchTarget = 44f;

    private GameObject? selected;

    /// <summary>The first active and enabled event system, or none.</summary>
    public static EventSystem? Current
    {
        get
        {
            foreach (var events in Runtime.Current.Tracked<EventSystem>())
            {
                if (events.IsActiveAndEnabled)
                {
                    return events;
                }
            }

            return null;
        }
    }

    /// <summary>The selected element, while it exists and is active.</summary>
    public GameObject? CurrentSelected => selected.Live() is { ActiveInHierarchy: true } live ? live : null;

    private UiSystem Ui => Runtime.Module<UiSystem>();

    /// <summary>Selects an element (none clears the selection); the old one hears it is deselected, then the new one that it is selected.</summary>
    public void SetSelected(GameObject? element)
    {
        var previous = CurrentSelected;
        var next = element.Live();
        if (previous == next)
        {
            selected = next;
            return;
        }

        selected = next;
        if (previous is not null)
        {
            Ui.Deliver<IDeselectHandler>(previous, "OnDeselect", static h => h.OnDeselect());
        }

        if (next is not null)
        {
            Ui.Deliver<ISelectHandler>(next, "OnSelect", static h => h.OnSelect());
        }
    }

    /// <summary>Whether the pointer (a finger id, or <see cref="PointerEventData.MousePointerId"/>) is over an element that blocks touches.</summary>
    public bool IsPointerOverElement(int pointerId) => Ui.IsPointerOverElement(pointerId);

    /// <summary>Whether any finger, or the mouse when no finger is down, is over an element that blocks touches.</summary>
    public bool IsAnyPointerOverElement() => Ui.IsAnyPointerOverElement();

    /// <summary>The topmost graphic that blocks touches at a screen point, or none.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => Ui.HitTest(screenPoint);

    protected internal override void OnEnable() => _ = Ui;
}
