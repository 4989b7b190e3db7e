using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>The orbit camera that follows the avatar's camera point, found as soon as the avatar is there.</summary>
public class CameraRotorAvatar3D : CameraRotor3D
{
    /// <summary>The avatar's camera point, filled on demand.</summary>
    public Transform? _target;

    public override Transform? Target
    {
        get
        {
            if (_target.Live() is null && AvatarController.Instance?.avatar.Live() is { } body)
            {
                _target = body.cameraTarget;
            }

            return _target.Live();
        }
    }
}
