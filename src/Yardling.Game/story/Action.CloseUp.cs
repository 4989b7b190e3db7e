using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Tweens;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// The close-up while the action runs: the main camera moved to the action's view and back, and
/// put back at once when the player leaves mid-action.
/// </summary>
public partial class Action
{
    /// <summary>Seconds the camera takes to move to a close-up and back.</summary>
    public const float cameraFocusTime = 0.5f;

    /// <summary>
    /// Left during a close-up: the camera is put back at once where the player had it and the
    /// account stores that pose, so a game left mid-action resumes with the player's camera.
    /// </summary>
    public void AlarmRestoreCamera()
    {
        if (!mainCameraState.saved || cameraView is null)
        {
            return;
        }

        mainCameraState.saved = false;
        if (TouchObjectsController.MainCamera is null)
        {
            Account.SetAvatarCameraState(mainCameraState.position);
            Account.Save();
            return;
        }

        FocusOn(mainCameraState.position, mainCameraState.rotation, mainCameraState.fieldOfView, null, 0f);
        Account.SaveCurrentAvatarState();
    }

    /// <summary>Moves the main camera to the close-up of the action, keeping the pose it leaves.</summary>
    public void Focus(string? callback)
    {
        if (cameraView.Live() is not { } view || TouchObjectsController.MainCamera is not { } camera)
        {
            return;
        }

        mainCameraState.position = camera.Transform.Position;
        mainCameraState.rotation = camera.Transform.Rotation;
        mainCameraState.fieldOfView = camera.fieldOfView;
        mainCameraState.saved = true;
        FocusOn(view.Transform.Position, view.Transform.Rotation, view.fieldOfView, callback, cameraFocusTime);
    }

    /// <summary>Moves the main camera back to the pose it had before the close-up.</summary>
    public void UnFocus(string? callback)
    {
        if (cameraView is null || !mainCameraState.saved)
        {
            return;
        }

        FocusOn(mainCameraState.position, mainCameraState.rotation, mainCameraState.fieldOfView, callback, cameraFocusTime);
        mainCameraState.saved = false;
    }

    /// <summary>
    /// Moves the main camera to a pose: linearly over the time (0.5 s for a negative one), its
    /// field of view by a tween of the default length, or at once for a time of 0. The callback,
    /// a method of the action's object, runs when the move ends.
    /// </summary>
    public void FocusOn(Vector3 pos, Quaternion rot, float fov, string? callback, float time)
    {
        if (TouchObjectsController.MainCamera is not { } camera)
        {
            return;
        }

        var t = time < 0f ? cameraFocusTime : time;
        var target = camera.GameObject;
        if (t <= 0f)
        {
            camera.Transform.SetPositionAndRotation(pos, rot);
            camera.fieldOfView = fov;
            return;
        }

        var move = Tween.Hash("position", pos, "time", t, "easetype", "linear");
        if (callback is not null)
        {
            move["oncompletetarget"] = GameObject;
            move["oncomplete"] = callback;
        }

        Tween.MoveTo(target, move);
        Tween.RotateTo(target, Tween.Hash("rotation", rot.EulerAngles, "time", t, "easetype", "linear"));
        Tween.ValueTo(target, Tween.Hash("from", camera.fieldOfView, "to", fov, "onupdatetarget", GameObject, "onupdate", nameof(SetCameraFOV)));
    }

    /// <summary>Sets the main camera's field of view; each step of the close-up's field-of-view tween calls it by name.</summary>
    public void SetCameraFOV(float fov)
    {
        if (TouchObjectsController.MainCamera is { } camera)
        {
            camera.fieldOfView = fov;
        }
    }
}
