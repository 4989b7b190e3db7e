using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// An active camera: its pose in the world, its projection and the colour behind everything it
/// draws. The id is its object's. A camera that moves or turns steadily carries its
/// <see cref="Velocity"/> and <see cref="Spin"/>: it is then moved and turned on from its pose by
/// them times the game time since <see cref="Since"/>.
/// </summary>
public sealed record CameraSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public string Name { get; set; } = string.Empty;

    /// <summary>Whether this is the main camera, the one the world is seen through.</summary>
    public bool Main { get; set; }

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }

    /// <summary>World units a second of game time the camera moves by; none when it stands still.</summary>
    public Vector3? Velocity { get; set; }

    /// <summary>Degrees a second of game time the camera turns by, about the direction of this axis in the world; none when it does not turn.</summary>
    public Vector3? Spin { get; set; }

    /// <summary>The game time at which the camera had its position and rotation, when it moves or turns.</summary>
    public float? Since { get; set; }
    public float FieldOfView { get; set; }
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; }
    public float Near { get; set; }
    public float Far { get; set; }

    /// <summary>Cameras draw in order of depth, the highest on top.</summary>
    public float Depth { get; set; }

    public Color Background { get; set; }

    /// <summary>Where the camera is at the game time, as it moves on.</summary>
    public Vector3 PositionAt(float gameTime) =>
        Velocity is { } velocity && Since is { } since ? Position + velocity * (gameTime - since) : Position;

    /// <summary>How the camera is turned at the game time, as it turns on.</summary>
    public Quaternion RotationAt(float gameTime) =>
        Spin is { } spin && Since is { } since ? SteadyTurn.Turn(spin, gameTime - since) * Rotation : Rotation;
}
