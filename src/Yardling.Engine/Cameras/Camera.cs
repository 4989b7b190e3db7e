using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Cameras;

/// <summary>
/// A view of the world: perspective (a vertical field of view in degrees) or orthographic (half
/// the view's height in world units). It looks along its transform's forward axis (+z), with +x to
/// the right of the screen and +y up.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;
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
    public float Aspect => Runtime.App.ScreenHeight == 0 ? 1f : Runtime.App.ScreenWidth / (float)Runtime.App.ScreenHeight;
}
