namespace Yardling.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels on every screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps the reference resolution's proportions, matched to the screen's width, height or a blend.</summary>
    ScaleWithScreenSize = 1,
}
