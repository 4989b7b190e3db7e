using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// An active object that shows something: its pose in the world and what it carries that is
/// seen (a visible renderer, a light that is on, a live particle effect, a playing animator).
/// An object that moves steadily carries its <see cref="Velocity"/>: it is then at
/// <see cref="Position"/> plus the velocity times the game time since <see cref="Since"/>, and
/// its entry changes only when it leaves that line. An object that spins steadily carries its
/// <see cref="Spin"/> instead: it is then turned on from its pose by the spin times the game time
/// since <see cref="Since"/>, about <see cref="Pivot"/> (its own position when none).
/// </summary>
public sealed record ObjectSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public string Name { get; set; } = string.Empty;
    public int Layer { get; set; }

    /// <summary>The id of the object this one hangs under; none at the top. A figure's limbs are told from its body by it.</summary>
    public int? Parent { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>World units a second of game time the object moves by; none when it stands still.</summary>
    public Vector3? Velocity { get; set; }

    /// <summary>The game time at which the object was at <see cref="Position"/>, when it moves or spins.</summary>
    public double? Since { get; set; }

    /// <summary>Degrees a second of game time the object turns by, about the direction of this axis in the world; none when it does not spin.</summary>
    public Vector3? Spin { get; set; }

    /// <summary>The point a spinning object turns about, when that is not its own position.</summary>
    public Vector3? Pivot { get; set; }

    public Quaternion Rotation { get; set; }
    public Vector3 Scale { get; set; }
    public RendererSnapshot? Renderer { get; set; }
    public LightSnapshot? Light { get; set; }
    public ParticlesSnapshot? Particles { get; set; }
    public AnimatorSnapshot? Animator { get; set; }

    /// <summary>The values that follow a track, worked out by the page in place of those given here; none when none does.</summary>
    public ValueList<FollowSnapshot>? Follows { get; set; }

    /// <summary>Where the object is at the game time, as it moves on from its position or turns about its pivot.</summary>
    public Vector3 PositionAt(double gameTime)
    {
        if (Since is not { } since)
        {
            return Position;
        }

        if (Velocity is { } velocity)
        {
            return Position + velocity * (float)(gameTime - since);
        }

        return Spin is { } spin && Pivot is { } pivot ? pivot + SteadyTurn.Turn(spin, (float)(gameTime - since)) * (Position - pivot) : Position;
    }

    /// <summary>How the object is turned at the game time, as it spins on from its rotation.</summary>
    public Quaternion RotationAt(double gameTime) =>
        Spin is { } spin && Since is { } since ? SteadyTurn.Turn(spin, (float)(gameTime - since)) * Rotation : Rotation;
}
