using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> with the finger from where it was pressed,
/// inside <see cref="viewport"/> (its own rectangle when none is set; put a <see cref="RectMask"/>
/// on it to clip the rows). The content is a child of the viewport and never leaves a gap:
/// taller content stays between the viewport's top and bottom edges, shorter content keeps to its
/// top (and wider content between its sides, narrower content to its left). The content is held
/// in bounds at every layout too, so rows added or removed never leave it stranded.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>
    /// How far, in the viewport's units, content may seem out of bounds and still be in them: the
    /// bounds are measured through the world, whose rounding can put content that is exactly in
    /// them a hair outside; moved back by that hair, it is measured a hair outside the other way,
    /// and would so move in every layout.
    /// </summary>
    private const float BoundsTolerance = 1e-3f;

    private Vector2 pointerStart;
    private Vector2 contentStart;

    public bool IsDragging { get; private set; }

    /// <summary>1 with the content at its top, 0 at its bottom; 1 when the content fits in the viewport.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var inner))
            {
                return 1f;
            }

            var hidden = inner.height - view.height;
            return hidden <= 0f ? 1f : Mathf.Clamp01((view.YMin - inner.YMin) / hidden);
        }
        set
        {
            if (content.Live() is not { } moved || !TryBounds(out var view, out var inner))
            {
                return;
            }

            var hidden = MathF.Max(0f, inner.height - view.height);
            var shift = view.YMin - Mathf.Clamp01(value) * hidden - inner.YMin;
            moved.AnchoredPosition += new Vector2(0f, shift);
            KeepInBounds();
        }
    }

    private RectTransform View => viewport.Live() ?? UiElement.RectOf(this, null);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content.Live() is not { } moved || !View.ScreenPointToLocalPoint(eventData.PressPosition, out pointerStart))
        {
            return;
        }

        contentStart = moved.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || content.Live() is not { } moved || !View.ScreenPointToLocalPoint(eventData.Position, out var pointer))
        {
            return;
        }

        var offset = pointer - pointerStart;
        moved.AnchoredPosition = contentStart + new Vector2(horizontal ? offset.x : 0f, vertical ? offset.y : 0f);
        KeepInBounds();
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <summary>Moves the content back into bounds; true when it moved.</summary>
    internal bool KeepInBounds()
    {
        if (content.Live() is not { } moved || !TryBounds(out var view, out var inner))
        {
            return false;
        }

        var shift = new Vector2(
            horizontal ? Shift(inner.XMin, inner.XMax, view.XMin, view.XMax, fromStart: true) : 0f,
            vertical ? Shift(inner.YMin, inner.YMax, view.YMin, view.YMax, fromStart: false) : 0f);
        if (shift == Vector2.Zero)
        {
            return false;
        }

        moved.AnchoredPosition += shift;
        return true;
    }

    protected internal override void OnDisable() => IsDragging = false;

    // How far content spanning [min, max] must move to stay within the view's [viewMin, viewMax];
    // content shorter than the view keeps to the view's start (left) or, vertically, its top.
    private static float Shift(float min, float max, float viewMin, float viewMax, bool fromStart)
    {
        float shift;
        if (max - min <= viewMax - viewMin)
        {
            shift = fromStart ? viewMin - min : viewMax - max;
        }
        else
        {
            shift = min > viewMin ? viewMin - min : max < viewMax ? viewMax - max : 0f;
        }

        return MathF.Abs(shift) <= BoundsTolerance ? 0f : shift;
    }

    /// <summary>The viewport's rectangle and the content's, both in the viewport's own space.</summary>
    private bool TryBounds(out Rect view, out Rect inner)
    {
        view = default;
        inner = default;
        if (content.Live() is not { } moved)
        {
            return false;
        }

        var space = View;
        view = space.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        moved.GetWorldCorners(corners);
        var lowerLeft = space.Transform.InverseTransformPoint(corners[0]);
        var upperRight = space.Transform.InverseTransformPoint(corners[2]);
        inner = Rect.MinMax(lowerLeft.x, lowerLeft.y, upperRight.x, upperRight.y);
        return true;
    }
}
