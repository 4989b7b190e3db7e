namespace Yardling.Engine.UI;

/// <summary>How a canvas scaled with the screen's size meets a screen of other proportions than its reference.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blends the width and the height ratios by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>
    /// The whole reference rectangle fits on the screen, turned upright on an upright screen: the
    /// long side of the reference goes along the screen's long side, and the canvas grows along
    /// whichever side has room to spare. A layout that fits the reference fits every screen.
    /// </summary>
    Expand = 1,
}
