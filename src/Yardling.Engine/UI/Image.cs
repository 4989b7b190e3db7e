using Yardling.Engine.Content;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>A sprite drawn over the element's rectangle, tinted by the colour, whole or filled in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>The drawn part of a filled image, 0 to 1.</summary>
    public float fillAmount = 1f;

    /// <summary>The sprite's name; none without a sprite (the front end then fills the rectangle with the colour).</summary>
    public string? SpriteName => sprite?.Name;

    /// <summary>The fill amount as drawn: clamped to 0..1.</summary>
    public float FillAmount => Mathf.Clamp01(fillAmount);
}
