using Yardling.Engine.Cameras;
using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>
/// Pinch zoom: spreading the fingers brings the orbit camera closer and narrows its view
/// together, pinching them does the opposite, each within its bounds.
/// </summary>
public class CameraFieldOfView : Behaviour
{
    /// <summary>The camera whose field of view it drives.</summary>
    public Camera? cameraFOV;

    /// <summary>The rotor whose wanted distance it drives; may be none.</summary>
    public CameraRotor3D? cameraRotor;

    public float fieldOfViewMin = 50f;
    public float fieldOfViewMax = 80f;
    public float targetDistMin = 2f;
    public float targetDistMax = 10f;

    /// <summary>Sets the field of view within its bounds; a value that is no number (a broken pinch) changes nothing.</summary>
    public void SetFOV(float fieldOfView)
    {
        if (float.IsFinite(fieldOfView) && cameraFOV.Live() is { } camera)
        {
            camera.fieldOfView = MathF.Max(fieldOfViewMin, MathF.Min(fieldOfViewMax, fieldOfView));
        }
    }

    /// <summary>Sets the wanted distance within its bounds; a value that is no number changes nothing.</summary>
    public void SetDist(float targetDist)
    {
        if (float.IsFinite(targetDist) && cameraRotor.Live() is { } rotor)
        {
            rotor.TargetDist = MathF.Max(targetDistMin, MathF.Min(targetDistMax, targetDist));
        }
    }

    /// <summary>A pinch step: the rate is the change of the fingers' distance over the screen's diagonal, positive when they spread.</summary>
    public void OnGlobalPinchPunch(float rate)
    {
        if (cameraRotor.Live() is { } rotor)
        {
            SetDist(rotor.TargetDist - (targetDistMax - targetDistMin) * rate);
        }

        if (cameraFOV.Live() is { } camera)
        {
            SetFOV(camera.fieldOfView - (fieldOfViewMax - fieldOfViewMin) * rate);
        }
    }

    protected override void Start()
    {
        TouchObjectsController.onGlobalPinchPunch += OnGlobalPinchPunch;
        if (cameraFOV.Live() is { } camera)
        {
            SetFOV(camera.fieldOfView);
        }
    }

    protected override void OnDestroy() => TouchObjectsController.onGlobalPinchPunch -= OnGlobalPinchPunch;
}
