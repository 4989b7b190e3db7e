using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Snapshot;

/// <summary>
/// A sound whose source moves steadily (the steps of a walking figure, a passing engine) is sent
/// with its velocity, as a steady mover is, and the page moves it on by itself: its entry changes
/// only when the source leaves the line the velocity describes, or when anything else about it
/// changes.
/// </summary>
internal sealed class SoundMotion
{
    /// <summary>How far, in world units, a sound may stray from the line it is sent moving along.</summary>
    private const float Tolerance = 0.002f;

    private readonly TakeMemory<Seen> seen = new();

    /// <summary>How many of the sounds given by the last <see cref="Steady"/> calls move.</summary>
    public int Moving { get; private set; }

    /// <summary>Starts a take: sources not seen in it are forgotten at its end.</summary>
    public void Begin()
    {
        seen.Begin();
        Moving = 0;
    }

    /// <summary>
    /// The sound as it is sent: as it was given before when only its place changed and that along
    /// its line; else with the velocity of its last move when that went on like the move before it.
    /// </summary>
    public SoundSnapshot Steady(SoundSnapshot fresh, SoundSnapshot? previous, double gameTime)
    {
        var moved = Vector3.Zero;
        var steadily = false;
        if (seen.TryLast(fresh.Id, out var last) && last.At < gameTime)
        {
            var seconds = (float)(gameTime - last.At);
            moved = (fresh.Position - last.Position) / seconds;
            steadily = Vector3.Distance(moved, last.Moved) * seconds <= Tolerance && moved.SqrMagnitude > 0f;
        }

        seen.Note(fresh.Id, new Seen(fresh.Position, gameTime, moved));
        SoundSnapshot sent;
        if (previous is not null && Vector3.Distance(previous.PositionAt(gameTime), fresh.Position) <= Tolerance && SameButMotion(fresh, previous))
        {
            sent = previous;
        }
        else
        {
            // The fresh entry may be a probe the recorder fills again next time: what is sent is a copy.
            sent = steadily ? fresh with { Velocity = moved, Since = gameTime } : fresh with { };
        }

        Moving += sent.Velocity is null ? 0 : 1;
        return sent;
    }

    /// <summary>
    /// Whether the sound is the one sent in all but its place and motion. The fresh entry is the
    /// recorder's probe, never sent itself: it is given the sent place for the comparison and its own
    /// back after it, so that a frame of a sound that plays on makes no copy of it.
    /// </summary>
    private static bool SameButMotion(SoundSnapshot fresh, SoundSnapshot previous)
    {
        var (position, velocity, since) = (fresh.Position, fresh.Velocity, fresh.Since);
        (fresh.Position, fresh.Velocity, fresh.Since) = (previous.Position, previous.Velocity, previous.Since);
        var same = fresh.Equals(previous);
        (fresh.Position, fresh.Velocity, fresh.Since) = (position, velocity, since);
        return same;
    }

    private readonly record struct Seen(Vector3 Position, double At, Vector3 Moved);
}
