using Yardling.Engine.Mathematics;

namespace Yardling.Game.Core.Records;

/// <summary>The stored pose of a movable scene object, by the object's id.</summary>
[Serializable]
public class RecordPlace
{
    public string? id;
    public Vector3 position;
    public Quaternion rotation;
    public string? location_id;
}
