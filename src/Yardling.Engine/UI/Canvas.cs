using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// The surface interface elements are drawn on. A canvas with no canvas above it covers the
/// whole screen: its rectangle has the screen's size divided by <see cref="ScaleFactor"/> (set by
/// a <see cref="CanvasScaler"/> beside it) and its world units are screen pixels, lower-left at
/// (0, 0). A canvas below another is an ordinary element of the one above.
/// <para>
/// Canvases at the top draw in this order, later ones over earlier ones: camera canvases before
/// overlay canvases, then by <see cref="sortingOrder"/>, then in order of creation.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;

    /// <summary>The camera of a camera canvas; without one it draws as an overlay.</summary>
    public Camera? worldCamera;

    public int sortingOrder;

    private RectTransform? rectTransform;

    /// <summary>Canvas units to screen pixels, as the scaler set it at the last layout; 1 for a canvas below another.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => rectTransform = UiElement.RectOf(this, rectTransform);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || NearestAbove(Transform.Parent) is null;

    /// <summary>The topmost canvas at or above this one.</summary>
    public Canvas RootCanvas => TopmostAbove(Transform) ?? this;

    /// <summary>The size of the canvas's rectangle in canvas units (1024 x 768 on a reference-sized screen).</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    /// <summary>The camera that draws this canvas: none for an overlay.</summary>
    public Camera? DrawingCamera => renderMode == CanvasRenderMode.ScreenCamera ? worldCamera.Live() : null;

    /// <summary>The nearest canvas on this object or above it.</summary>
    public static Canvas? NearestAbove(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>The topmost canvas on this object or above it: the root canvas an element is drawn on.</summary>
    public static Canvas? TopmostAbove(Transform? transform)
    {
        Canvas? topmost = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            topmost = t.GameObject.GetComponent<Canvas>() ?? topmost;
        }

        return topmost;
    }

    /// <summary>
    /// The line through a screen point, in the canvas's world. A camera canvas covers its
    /// camera's screen exactly as an overlay covers the screen, so both lie in the plane of
    /// screen pixels; this and <see cref="WorldToScreen"/> are the only places that would change
    /// for a canvas placed in the world in front of its camera.
    /// </summary>
    internal Ray ScreenRay(Vector2 screenPoint) => new(new Vector3(screenPoint.x, screenPoint.y, 0f), Vector3.Forward);

    /// <summary>The screen point of a point of the canvas's world.</summary>
    internal Vector2 WorldToScreen(Vector3 worldPoint) => new(worldPoint.x, worldPoint.y);

    protected internal override void OnEnable() => Runtime.Module<UiSystem>();
}
