using Yardling.Engine.Mathematics;

namespace Yardling.Game.Core.Records;

/// <summary>The avatar's saved pose, the main camera's position and the location they were saved in.</summary>
[Serializable]
public class RecordAvatarState
{
    public string? skin;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 cam_position;
    public string? location_id;
}
