using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>An active camera: its pose in the world, its projection and the colour behind everything it draws. The id is its object's.</summary>
public sealed record CameraSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public string Name { get; set; } = string.Empty;

    /// <summary>Whether this is the main camera, the one the world is seen through.</summary>
    public bool Main { get; set; }

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }
    public float FieldOfView { get; set; }
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; }
    public float Near { get; set; }
    public float Far { get; set; }

    /// <summary>Cameras draw in order of depth, the highest on top.</summary>
    public float Depth { get; set; }

    public Color Background { get; set; }
}
