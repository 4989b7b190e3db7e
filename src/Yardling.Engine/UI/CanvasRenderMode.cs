namespace Yardling.Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything the cameras show; the canvas's world units are screen pixels.</summary>
    ScreenOverlay = 0,

    /// <summary>Drawn by a camera, covering that camera's screen; drawn beneath every overlay canvas.</summary>
    ScreenCamera = 1,
}
