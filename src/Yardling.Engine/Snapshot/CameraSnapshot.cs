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
    public double? Since { get; set; }

    /// <summary>
    /// Seconds of a physics step, for a camera that moves only at physics steps: it is moved and
    /// turned on by whole steps since <see cref="Since"/>, and stands still between them as the game's does.
    /// </summary>
    public float? Step { get; set; }

    /// <summary>The vertical field of view shown on the screen, in degrees.</summary>
    public float FieldOfView { get; set; }
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; }
    public float Near { get; set; }
    public float Far { get; set; }

    /// <summary>Cameras draw in order of depth, the highest on top.</summary>
    public float Depth { get; set; }

    public Color Background { get; set; }

    /// <summary>Where the camera is at the game time, as it moves on.</summary>
    public Vector3 PositionAt(double gameTime) =>
        Velocity is { } velocity && Since is not null ? Position + velocity * SecondsMoved(gameTime) : Position;

    /// <summary>How the camera is turned at the game time, as it turns on.</summary>
    public Quaternion RotationAt(double gameTime) =>
        Spin is { } spin && Since is not null ? SteadyTurn.Turn(spin, SecondsMoved(gameTime)) * Rotation : Rotation;

    /// <summary>The game time it has moved for since its pose: by whole steps when it moves at steps.</summary>
    private float SecondsMoved(double gameTime)
    {
        var seconds = (float)(gameTime - (Since ?? gameTime));
        // A frame that falls on a step counts it, whatever the rounding of the two times.
        return Step is { } step and > 0f ? MathF.Max(0f, MathF.Floor((seconds / step) + 1e-3f) * step) : seconds;
    }
}
