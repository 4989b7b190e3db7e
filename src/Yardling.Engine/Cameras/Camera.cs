using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Cameras;

/// <summary>
/// A view of the world: perspective (a vertical field of view in degrees) or orthographic (half
/// the view's height in world units). It looks along its transform's forward axis (+z), with +x to
/// the right of the screen and +y up; the transform's scale does not matter.
/// <para>
/// A perspective camera that keeps its width when tall spans its field of view across the
/// screen's width on a screen taller than wide, so that a window held upright sees across about
/// what a wide one sees from top to bottom, rather than a narrow slice.
/// </para>
/// <para>
/// Screen points are pixels of the whole screen from (0, 0) at the lower-left corner to (width,
/// height) at the upper-right, y up. Viewport points run from (0, 0) to (1, 1) over the same area.
/// In both, z is the depth: the distance in world units in front of the camera along its forward
/// axis (negative behind it). The screen size is read afresh at every call.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;

    /// <summary>On a screen taller than wide, <see cref="fieldOfView"/> spans the width instead of the height.</summary>
    public bool keepsWidthWhenTall;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in order of depth; the highest is on top.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The main camera: the first active one tagged "MainCamera", else the first active camera, else none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var camera in Runtime.Current.Tracked<Camera>())
            {
                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }

                if (camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    /// <summary>Every active and enabled camera, in creation order.</summary>
    public static List<Camera> AllCameras => Runtime.Current.Tracked<Camera>().Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The vertical field of view the camera shows on the screen now, in degrees.</summary>
    public float VerticalFieldOfView =>
        keepsWidthWhenTall && Aspect < 1f
            ? 2f * MathF.Atan(MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) / Aspect) * Mathf.Rad2Deg
            : fieldOfView;

    /// <summary>The screen's width in pixels (at least 1).</summary>
    public int PixelWidth => Math.Max(1, Runtime.App.ScreenWidth);

    /// <summary>The screen's height in pixels (at least 1).</summary>
    public int PixelHeight => Math.Max(1, Runtime.App.ScreenHeight);

    /// <summary>Where a world point appears: pixels from the lower-left corner, and its depth in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(viewport.x * PixelWidth, viewport.y * PixelHeight, viewport.z);
    }

    /// <summary>Where a world point appears, from (0, 0) at the lower-left to (1, 1) at the upper-right, with its depth as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Quaternion.Inverse(Transform.Rotation) * (worldPoint - Transform.Position);
        var (halfWidth, halfHeight) = HalfViewAt(local.z);
        return new Vector3(0.5f + local.x / (2f * halfWidth), 0.5f + local.y / (2f * halfHeight), local.z);
    }

    /// <summary>The world point under a screen point (pixels), at the depth given as z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.x / PixelWidth, screenPoint.y / PixelHeight, screenPoint.z));

    /// <summary>The world point under a viewport point, at the depth given as z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) => Transform.Position + Transform.Rotation * InView(viewportPoint);

    /// <summary>
    /// The ray from the near plane through a screen point (pixels; z is not used): from the camera's
    /// eye outward for a perspective camera, along the forward axis for an orthographic one.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var viewport = new Vector3(screenPoint.x / PixelWidth, screenPoint.y / PixelHeight, nearClipPlane);
        var origin = ViewportToWorldPoint(viewport);
        var direction = orthographic ? Transform.Forward : Transform.Rotation * InView(viewport with { z = 1f });
        return new Ray(origin, direction);
    }

    /// <summary>A viewport point with its depth, in the camera's own axes.</summary>
    private Vector3 InView(Vector3 viewportPoint)
    {
        var (halfWidth, halfHeight) = HalfViewAt(viewportPoint.z);
        return new Vector3((viewportPoint.x - 0.5f) * 2f * halfWidth, (viewportPoint.y - 0.5f) * 2f * halfHeight, viewportPoint.z);
    }

    /// <summary>Half the width and height of the view at a depth; never zero, so a point at the eye stays finite.</summary>
    private (float HalfWidth, float HalfHeight) HalfViewAt(float depth)
    {
        var halfHeight = orthographic
            ? orthographicSize
            : MathF.Tan(VerticalFieldOfView * 0.5f * Mathf.Deg2Rad) * (MathF.Abs(depth) < 1e-6f ? MathF.CopySign(1e-6f, depth) : depth);
        return (halfHeight * Aspect, halfHeight);
    }
}
