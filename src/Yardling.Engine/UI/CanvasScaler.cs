using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.UI;

/// <summary>
/// Sets the scale of the canvas beside it. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the scale blends, on a logarithmic scale, the width ratio and the height ratio of the screen to
/// <see cref="referenceResolution"/>:
/// scale = 2 ^ lerp(log2(screen width / reference width), log2(screen height / reference height), <see cref="matchWidthOrHeight"/>).
/// Match 0 follows the width, 1 the height. With <see cref="CanvasScreenMatchMode.Expand"/> the
/// reference, turned to the screen's orientation, fits whole instead:
/// scale = min(long side / long reference side, short side / short reference side).
/// The game lays its screens out for 1024 x 768.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1024f, 768f);
    public CanvasScreenMatchMode screenMatchMode = CanvasScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale for a screen of this size in pixels; 1 for a screen or reference without size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        if (screenWidth <= 0f || screenHeight <= 0f || referenceResolution.x <= 0f || referenceResolution.y <= 0f)
        {
            return 1f;
        }

        if (screenMatchMode == CanvasScreenMatchMode.Expand)
        {
            var longSide = MathF.Max(referenceResolution.x, referenceResolution.y);
            var shortSide = MathF.Min(referenceResolution.x, referenceResolution.y);
            return MathF.Min(MathF.Max(screenWidth, screenHeight) / longSide, MathF.Min(screenWidth, screenHeight) / shortSide);
        }

        var byWidth = MathF.Log2(screenWidth / referenceResolution.x);
        var byHeight = MathF.Log2(screenHeight / referenceResolution.y);
        return MathF.Pow(2f, Mathf.Lerp(byWidth, byHeight, matchWidthOrHeight));
    }
}
