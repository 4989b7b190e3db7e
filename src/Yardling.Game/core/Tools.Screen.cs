using Yardling.Engine.Cameras;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.UI;

namespace Yardling.Game.Core;

/// <summary>
/// Conversions between the interface's rectangles, the screen and the world seen through the
/// main camera.
/// </summary>
public static partial class Tools
{
    /// <summary>
    /// Where a world position is seen through the main camera, as a point of the rectangle
    /// measured from its centre; (0, 0) without a camera.
    /// </summary>
    public static Vector2 PosInCanvas(RectTransform rectTrans, Vector3 posInWorld)
    {
        if (Camera.Main is not { } camera)
        {
            return Vector2.Zero;
        }

        var viewport = camera.WorldToViewportPoint(posInWorld);
        var size = rectTrans.Rect;
        return new Vector2(viewport.x * size.width - size.width * 0.5f, viewport.y * size.height - size.height * 0.5f);
    }

    /// <summary>The world point at the main camera's near plane behind the rectangle's centre; (0, 0, 0) without a camera.</summary>
    public static Vector3 CanvasToWorld(RectTransform rt)
    {
        if (Camera.Main is not { } camera)
        {
            return Vector3.Zero;
        }

        var centre = CanvasToScreen(rt);
        var screen = new Vector3(centre.x, centre.y, camera.nearClipPlane);
        var world = camera.ScreenToWorldPoint(screen);
        Log.Info(camera.Name + " screen=" + screen.ToString() + " pos=" + world.ToString());
        return world;
    }

    /// <summary>The main camera's world point under the element's screen position, at depth 0; (0, 0, 0) without a camera.</summary>
    public static Vector3 PosInWorld(RectTransform objInCanvas)
    {
        var screen = PosInScreen(objInCanvas);
        return Camera.Main?.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f)) ?? Vector3.Zero;
    }

    /// <summary>The local point of the canvas's rectangle under a screen point; (0, 0) when it does not meet the canvas.</summary>
    public static Vector2 ScreenToCanvas(Canvas parentCanvas, Vector3 screenPos) =>
        parentCanvas.RectTransform.ScreenPointToLocalPoint(new Vector2(screenPos.x, screenPos.y), out var local) ? local : Vector2.Zero;

    /// <summary>The centre of the rectangle's lower-left and upper-right world corners; pixels on a canvas over the screen.</summary>
    public static Vector2 CanvasToScreen(RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
    }

    public static Vector2 GetPixelPositionOfRect(RectTransform rt) => CanvasToScreen(rt);

    /// <summary>The rectangle from the element's lower-left to its upper-right world corner.</summary>
    public static Rect GetScreenCoordinatesOfCorners(RectTransform uiElement)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        uiElement.GetWorldCorners(corners);
        return new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
    }

    /// <summary>A point of a rectangle scaled from the rectangle's size to the screen's.</summary>
    public static Vector2 PosInScreen(RectTransform rectTrans, Vector2 posInCanvas)
    {
        var size = rectTrans.Rect;
        return new Vector2(posInCanvas.x * App.ScreenWidth / size.width, posInCanvas.y * App.ScreenHeight / size.height);
    }

    /// <summary>The object's position scaled from the nearest canvas at or above it to the screen.</summary>
    public static Vector2 PosInScreen(RectTransform objInCanvas)
    {
        var canvas = Canvas.NearestAbove(objInCanvas.Transform);
        var position = objInCanvas.Transform.Position;
        return PosInScreen(canvas?.RectTransform ?? objInCanvas, new Vector2(position.x, position.y));
    }
}
