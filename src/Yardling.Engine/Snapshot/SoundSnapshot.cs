using Yardling.Engine.Audio;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A source that plays (or is paused): where it is, what it plays and how loud. The id is the
/// source's. A source that moves steadily carries its <see cref="Velocity"/>: it is then at
/// <see cref="Position"/> plus the velocity times the game time since <see cref="Since"/>.
/// </summary>
public sealed record SoundSnapshot : ISnapshotEntry
{
    public int Id { get; set; }
    public int ObjectId { get; set; }
    public string Clip { get; set; } = string.Empty;
    public float Volume { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }

    /// <summary>The source plays on, not heard.</summary>
    public bool Muted { get; set; }
    public Vector3 Position { get; set; }

    /// <summary>World units a second of game time the source moves by; none when it stands still.</summary>
    public Vector3? Velocity { get; set; }

    /// <summary>The game time at which the source was at <see cref="Position"/>, when it moves.</summary>
    public double? Since { get; set; }

    public AudioRolloffMode Rolloff { get; set; }
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }
    public float Doppler { get; set; }
    public float Spread { get; set; }

    /// <summary>Where the source is at the game time, as it moves on from its position.</summary>
    public Vector3 PositionAt(double gameTime) =>
        Velocity is { } velocity && Since is { } since ? Position + velocity * (float)(gameTime - since) : Position;
}
