using Yardling.Engine.Mathematics;

namespace Yardling.Game.Story;

/// <summary>A pose of the main camera kept for putting it back: where it stood, how it turned, how wide it saw.</summary>
public sealed class CameraState
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public float fieldOfView;

    /// <summary>A pose is kept and not yet put back.</summary>
    public bool saved;
}
