using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// An element that draws something on its rectangle: an image, a raw image or a text. The front
/// end draws the active and enabled graphics of every canvas in <see cref="UiSystem.DrawOrder"/>,
/// each with its <see cref="EffectiveAlpha"/>, clipped to its <see cref="ClipRect"/>.
/// A graphic with <see cref="raycastTarget"/> set blocks touches on its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether touches hit this graphic (and stop here rather than reach what lies beneath).</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform = UiElement.RectOf(this, rectTransform);

    /// <summary>The root canvas the graphic is drawn on, or none outside every canvas.</summary>
    public Canvas? Canvas => Canvas.TopmostAbove(Transform);

    /// <summary>The colour's alpha times the alphas of the canvas groups above.</summary>
    public float EffectiveAlpha => Mathf.Clamp01(color.a) * CanvasGroup.AlphaAt(Transform);

    /// <summary>The place of the graphic in the last drawing order (0 is drawn first, at the back); -1 when it is not drawn.</summary>
    public int DrawIndex { get; internal set; } = -1;

    /// <summary>The screen rectangle of the graphic.</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;

    /// <summary>The screen rectangle the graphic is clipped to by the masks above it; none when nothing clips it.</summary>
    public Rect? ClipRect => RectMask.ClipAt(Transform);

    /// <summary>Whether a touch on this graphic would stop here: a touch target, live, and not let through by a canvas group.</summary>
    public bool BlocksTouches => raycastTarget && IsActiveAndEnabled && CanvasGroup.BlocksRaycastsAt(Transform);

    /// <summary>The root canvas the graphic was drawn on at the last layout.</summary>
    internal Canvas? DrawnOn { get; set; }
}
