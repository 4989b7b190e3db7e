using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Lays out every canvas, top down: a canvas at the top covers the screen at its scale; then each
/// active element takes its height from its content size fitter, is placed in its parent's
/// rectangle, has its children stacked by its layout group, and passes its rectangle to its
/// children. The walk also records the drawing order: canvases back to front, and within a
/// canvas the elements depth first in sibling order (a parent before its children, later
/// siblings over earlier ones). Scroll views are held in bounds last.
/// </summary>
internal sealed class LayoutPass
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> drawOrder = [];
    private readonly List<(ScrollRect View, Canvas Canvas)> scrollViews = [];

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Graphic> DrawOrder => drawOrder;

    public void Run(Runtime runtime)
    {
        foreach (var graphic in drawOrder)
        {
            graphic.DrawIndex = -1;
            graphic.DrawnOn = null;
        }

        drawOrder.Clear();
        scrollViews.Clear();
        CollectCanvases(runtime);
        float width = runtime.App.ScreenWidth;
        float height = runtime.App.ScreenHeight;
        foreach (var canvas in canvases)
        {
            var scale = canvas.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(width, height) : 1f;
            canvas.ScaleFactor = scale;
            var rect = canvas.RectTransform;
            rect.CoverScreen(width, height, scale);
            LayOutBelow(rect, ElementParts.Of(canvas.GameObject).Group, rect.ComputeRect(default), WorldPose.Of(rect.Transform), canvas, collect: true);
        }

        foreach (var (view, canvas) in scrollViews)
        {
            if (view.KeepInBounds() && view.content.Live() is { } content && content.ParentElement is { } parent)
            {
                LayOut(content, parent.LaidOutRect, parent.LaidOutPose, canvas, collect: false);
            }
        }
    }

    /// <summary>Drops what the end of the frame destroyed, so the drawing order holds only live graphics and canvases.</summary>
    public void DropDestroyed()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        if (drawOrder.RemoveAll(static g => g.IsDestroyed) == 0)
        {
            return;
        }

        for (var i = 0; i < drawOrder.Count; i++)
        {
            drawOrder[i].DrawIndex = i;
        }
    }

    private void CollectCanvases(Runtime runtime)
    {
        canvases.Clear();
        foreach (var canvas in runtime.Tracked<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var at = canvases.Count;
            while (at > 0 && DrawKey(canvases[at - 1]).CompareTo(DrawKey(canvas)) > 0)
            {
                at--;
            }

            canvases.Insert(at, canvas);
        }
    }

    private static (int Layer, int Order) DrawKey(Canvas canvas) => (canvas.DrawingCamera is null ? 1 : 0, canvas.sortingOrder);

    private void LayOut(RectTransform element, Rect parent, WorldPose parentPose, Canvas canvas, bool collect)
    {
        var parts = ElementParts.Of(element.GameObject);
        element.Absorb();
        if (LayoutSizes.TryFittedHeight(element, parts, parent, out var fitted))
        {
            element.SetLayoutHeight(fitted, parent);
        }

        element.Place(parent);
        LayOutBelow(element, parts.Group, element.ComputeRect(parent), parentPose.Child(element.Transform), canvas, collect);
    }

    private void LayOutBelow(RectTransform element, VerticalLayoutGroup? group, Rect self, WorldPose pose, Canvas canvas, bool collect)
    {
        element.LaidOutRect = self;
        element.LaidOutPose = pose;
        if (collect)
        {
            Collect(element.GameObject, canvas);
        }

        if (group is not null)
        {
            LayoutSizes.Stack(group, element, self);
        }

        var children = element.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var gameObject = children[i].GameObject;
            if (gameObject.ActiveInHierarchy && !gameObject.IsDestroyed)
            {
                LayOut(gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>(), self, pose, canvas, collect);
            }
        }
    }

    /// <summary>Adds the object's graphics to the drawing order and remembers its scroll views.</summary>
    private void Collect(GameObject gameObject, Canvas canvas)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { Enabled: true, IsDestroyed: false } graphic:
                    graphic.DrawIndex = drawOrder.Count;
                    graphic.DrawnOn = canvas;
                    drawOrder.Add(graphic);
                    break;
                case ScrollRect { Enabled: true, IsDestroyed: false } view:
                    scrollViews.Add((view, canvas));
                    break;
            }
        }
    }
}
