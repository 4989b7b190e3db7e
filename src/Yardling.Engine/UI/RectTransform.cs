using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent element's rectangle.
/// <para>
/// Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's
/// rectangle; the element's size is the span between the anchors plus <see cref="SizeDelta"/>;
/// <see cref="Pivot"/> is the fraction of the element's own rectangle that sits at
/// <see cref="AnchoredPosition"/>, measured from the point between the anchors that the pivot
/// picks. Units are those of the canvas (reference pixels on a scaled canvas).
/// </para>
/// <para>
/// The object's <see cref="Core.Transform"/> stays the engine's: this component writes the local x
/// and y of the transform from the anchored position whenever either changes and at every layout.
/// A move made through the transform (a drag, a flight setting the world position) is taken into
/// the anchored position at the next read or layout, so both views always agree. The local z,
/// rotation and scale stay the transform's own. A new element stays where its transform put it:
/// its anchored position is taken from the transform's local position.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local x and y this component last wrote to (or read from) the transform.
    private Vector2 placed;

    /// <summary>The rectangle as the last layout resolved it.</summary>
    internal Rect LaidOutRect { get; set; }

    /// <summary>The element's place in the world at the last layout.</summary>
    internal WorldPose LaidOutPose { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Absorb();
            anchorMin = value;
            Place();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Absorb();
            anchorMax = value;
            Place();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Absorb();
            pivot = value;
            Place();
        }
    }

    /// <summary>Where the pivot stands, from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return anchoredPosition;
        }
        set
        {
            Absorb();
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The size beyond the span between the anchors: the whole size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner of the rectangle, from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Absorb();
            return anchoredPosition - Times(sizeDelta, pivot);
        }
        set
        {
            Absorb();
            var shift = value - (anchoredPosition - Times(sizeDelta, pivot));
            sizeDelta -= shift;
            anchoredPosition += Times(shift, Vector2.One - pivot);
            Place();
        }
    }

    /// <summary>The upper-right corner of the rectangle, from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Absorb();
            return anchoredPosition + Times(sizeDelta, Vector2.One - pivot);
        }
        set
        {
            Absorb();
            var shift = value - (anchoredPosition + Times(sizeDelta, Vector2.One - pivot));
            sizeDelta += shift;
            anchoredPosition += Times(shift, pivot);
            Place();
        }
    }

    /// <summary>The rectangle in the element's own space: the pivot is at (0, 0).</summary>
    public Rect Rect => ComputeRect(ParentRect());

    /// <summary>The nearest canvas at or above the element.</summary>
    public Canvas? Canvas => Canvas.NearestAbove(Transform);

    /// <summary>The screen rectangle the element covers: the bounds of its four corners on the screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            return BoundsOf(corners);
        }
    }

    /// <summary>The bounds of four screen corners.</summary>
    internal static Rect BoundsOf(ReadOnlySpan<Vector2> corners)
    {
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < 4; i++)
        {
            min = new Vector2(MathF.Min(min.x, corners[i].x), MathF.Min(min.y, corners[i].y));
            max = new Vector2(MathF.Max(max.x, corners[i].x), MathF.Max(max.y, corners[i].y));
        }

        return Rect.MinMax(min.x, min.y, max.x, max.y);
    }

    /// <summary>The four corners in the world: lower-left, upper-left, upper-right, lower-right. On a screen canvas these are pixels.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var rect = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f));
        corners[1] = Transform.TransformPoint(new Vector3(rect.XMin, rect.YMax, 0f));
        corners[2] = Transform.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f));
        corners[3] = Transform.TransformPoint(new Vector3(rect.XMax, rect.YMin, 0f));
    }

    /// <summary>The four corners on the screen, in pixels, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        var canvas = Canvas.TopmostAbove(Transform);
        for (var i = 0; i < 4; i++)
        {
            corners[i] = canvas is null ? new Vector2(world[i].x, world[i].y) : canvas.WorldToScreen(world[i]);
        }
    }

    /// <summary>
    /// The point of the element's own space (pivot at the origin) that lies under a screen point,
    /// where the line through the screen point meets the element's plane; false when it does not.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPoint(Canvas.TopmostAbove(Transform), screenPoint, out localPoint);

    /// <summary>Whether a screen point lies in the rectangle: left and lower edges in, right and upper edges out.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Whether a screen point lies in the rectangle as the last layout placed it.</summary>
    internal bool LaidOutContains(Canvas? canvas, Vector2 screenPoint) =>
        LaidOutPose.ScreenToLocal(ScreenRay(canvas, screenPoint), out var local) && LaidOutRect.Contains(local);

    private bool ScreenPointToLocalPoint(Canvas? canvas, Vector2 screenPoint, out Vector2 localPoint) =>
        WorldPose.Of(Transform).ScreenToLocal(ScreenRay(canvas, screenPoint), out localPoint);

    private static Ray ScreenRay(Canvas? canvas, Vector2 screenPoint) =>
        canvas?.ScreenRay(screenPoint) ?? new Ray(new Vector3(screenPoint.x, screenPoint.y, 0f), Vector3.Forward);

    internal override void OnAttached()
    {
        var local = Transform.LocalPosition;
        placed = new Vector2(local.x, local.y);
        anchoredPosition = placed - Reference(ParentRect());
    }

    /// <summary>The element's rectangle inside a parent rectangle given in the parent's own space.</summary>
    internal Rect ComputeRect(Rect parent)
    {
        var width = parent.width * (anchorMax.x - anchorMin.x) + sizeDelta.x;
        var height = parent.height * (anchorMax.y - anchorMin.y) + sizeDelta.y;
        return new Rect(-pivot.x * width, -pivot.y * height, width, height);
    }

    /// <summary>Takes any move made through the transform into the anchored position.</summary>
    internal void Absorb()
    {
        var local = Transform.LocalPosition;
        if (local.x != placed.x || local.y != placed.y)
        {
            anchoredPosition += new Vector2(local.x - placed.x, local.y - placed.y);
            placed = new Vector2(local.x, local.y);
        }
    }

    /// <summary>Writes the transform's local x and y from the anchored position inside a parent rectangle.</summary>
    internal void Place(Rect parent)
    {
        placed = Reference(parent) + anchoredPosition;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(placed.x, placed.y, local.z);
    }

    /// <summary>Set by a layout group: anchored at the parent's upper-left corner, with this size, its upper-left corner at (x, -y).</summary>
    internal void PlaceFromTopLeft(float x, float y, float width, float height)
    {
        anchorMin = anchorMax = new Vector2(0f, 1f);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(x + pivot.x * width, -(y + (1f - pivot.y) * height));
    }

    /// <summary>Set by a layout: the height, keeping the anchors and the pivot's place.</summary>
    internal void SetLayoutHeight(float height, Rect parent) =>
        sizeDelta = new Vector2(sizeDelta.x, height - parent.height * (anchorMax.y - anchorMin.y));

    /// <summary>A canvas at the top covers the screen: centred, with the screen's size in canvas units, and scaled to pixels.</summary>
    internal void CoverScreen(float screenWidth, float screenHeight, float scale)
    {
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        Transform.Rotation = Quaternion.Identity;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(Divide(scale, parentScale.x), Divide(scale, parentScale.y), Divide(1f, parentScale.z));
        Transform.Position = new Vector3(screenWidth / 2f, screenHeight / 2f, 0f);
        var local = Transform.LocalPosition;
        placed = new Vector2(local.x, local.y);
    }

    /// <summary>The parent element's rectangle; a canvas at the top is placed in nothing, so its size delta is its whole size.</summary>
    internal RectTransform? ParentElement =>
        GameObject.GetComponent<Canvas>() is { IsRootCanvas: true } ? null : Transform.Parent?.GameObject.GetComponent<RectTransform>();

    private Rect ParentRect() => ParentElement?.Rect ?? default;

    /// <summary>The point the anchored position is measured from: between the anchors, where the pivot lies between them.</summary>
    private Vector2 Reference(Rect parent) => new(
        parent.x + parent.width * (anchorMin.x + (anchorMax.x - anchorMin.x) * pivot.x),
        parent.y + parent.height * (anchorMin.y + (anchorMax.y - anchorMin.y) * pivot.y));

    private void Place() => Place(ParentRect());

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    private static Vector2 Times(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
}
